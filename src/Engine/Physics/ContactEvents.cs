/*
 * The library's callbacks OnBegin and OnEnd count touching pieces per pair and queue an event on
 * the first touch and the last parting; trigger contacts arrive through QueueTrigger. Deliver,
 * called after the step, passes the events in order to Dispatch, which tells both sides, on the
 * collider's object and on its rigid body's object. Listeners thus run outside the library's
 * callbacks.
 */
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Turns the physics library's contact begin and end into one enter and one exit per pair of colliders
/// (a split polygon touches with several pieces), queues them with the trigger contacts while the
/// library is locked, and tells the listening components of both sides afterwards.
/// </summary>
internal sealed class ContactEvents
{
    /// <summary>Touching pieces per pair of solid colliders.</summary>
    private readonly Dictionary<long, int> pairs = [];
    private List<ContactEvent> queued = [];
    /// <summary>
    /// Trades places with queued on each delivery, so both lists keep their capacity and are
    /// reused.
    /// </summary>
    private List<ContactEvent> delivering = [];

    public ContactEvents(nkast.Aether.Physics2D.Dynamics.World aether)
    {
        aether.ContactManager.BeginContact = OnBegin;
        aether.ContactManager.EndContact = OnEnd;
    }

    public int QueuedCount => queued.Count;

    public void QueueTrigger(ContactKind kind, Collider2D trigger, Collider2D other) =>
        queued.Add(new ContactEvent(kind, trigger, other, default, default));

    public static long PairKey(Collider2D a, Collider2D b)
    {
        // Ordering the ids makes (a, b) and (b, a) share a key: ids 7 and 3 give 3 in the upper
        // half and 7 in the lower, or 12884901895. The uint cast keeps a negative id from
        // spreading its sign into the upper half.
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private bool OnBegin(Contact contact)
    {
        // Skips fixtures that carry no collider and pieces of the same collider. Returning true
        // leaves the contact enabled in the library.
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) return true;
        // A new pair starts at 0, so the first piece makes it 1 and goes on to queue the enter.
        // The reference points into the dictionary and is valid only while no entry is added or
        // removed.
        ref int touching = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PairKey(a, b), out _);
        if (++touching > 1) return true;
        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        // Two contact points are averaged: (0, 0) and (2, 0) report (1, 0).
        var point = contact.Manifold.PointCount >= 2 ? (points[0] + points[1]) * 0.5f : points[0];
        queued.Add(new ContactEvent(ContactKind.CollisionEnter, a, b, normal.ToNumerics(), point.ToNumerics()));
        return true;
    }

    private void OnEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) return;
        long key = PairKey(a, b);
        ref int touching = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        // An end without a counted begin yields a null reference, which must be caught before it
        // is read.
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref touching)) return;
        // With two pieces touching, the first end lowers the count from 2 to 1 and stops here; the
        // second reaches 0 and queues the exit.
        if (--touching > 0) return;
        pairs.Remove(key);
        queued.Add(new ContactEvent(ContactKind.CollisionExit, a, b, default, default));
    }

    /// <summary>Tells every queued contact to its listeners; contacts queued meanwhile wait for the next call.</summary>
    public void Deliver()
    {
        (queued, delivering) = (delivering, queued);
        // Contacts caused by a listener go to the other list, so this one does not change under
        // the loop.
        for (int i = 0; i < delivering.Count; i++) Dispatch(delivering[i]);
        delivering.Clear();
    }

    private static void Dispatch(in ContactEvent e)
    {
        switch (e.Kind)
        {
            case ContactKind.TriggerEnter:
            case ContactKind.TriggerExit:
                bool enter = e.Kind == ContactKind.TriggerEnter;
                TellTrigger(e.A, e.B, enter);
                TellTrigger(e.B, e.A, enter);
                break;
            default:
                bool begin = e.Kind == ContactKind.CollisionEnter;
                // The stored normal points from A to B, but each side wants it pointing toward
                // itself. For A moving right into B it is (1, 0), so A is told (-1, 0) and B (1,
                // 0).
                TellCollision(new Collision2D(e.A, e.B, -e.Normal, e.Point), begin);
                TellCollision(new Collision2D(e.B, e.A, e.Normal, e.Point), begin);
                break;
        }
    }

    private static void TellTrigger(Collider2D self, Collider2D other, bool enter)
    {
        var own = self.GameObject;
        TellTrigger(own, other, enter);
        var bodyObject = self.AttachedRigidbody?.GameObject;
        // The comparison keeps a collider on the same object as its rigid body from being told
        // twice.
        if (bodyObject is not null && bodyObject != own) TellTrigger(bodyObject, other, enter);
    }

    private static void TellTrigger(GameObject target, Collider2D other, bool enter)
    {
        // Tested at delivery, since a listener told earlier may have led to the target's
        // destruction.
        if (target.Destroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerListener listener || !c.IsActiveAndEnabled) continue;
            // Caught per listener, so one that throws is logged and the rest still hear of the
            // contact.
            try
            {
                if (enter) listener.OnTriggerEnter2D(other);
                else listener.OnTriggerExit2D(other);
            }
            catch (Exception ex)
            {
                target.World.Log.Write($"{c.GetType().Name}.{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} on {target.Name}: {ex}");
            }
        }
    }

    private static void TellCollision(in Collision2D collision, bool enter)
    {
        var own = collision.ThisCollider.GameObject;
        TellCollision(own, collision, enter);
        // A collider on a child object also reports to the object of its rigid body, so a script
        // there hears of contacts on all attached colliders.
        var bodyObject = collision.ThisCollider.AttachedRigidbody?.GameObject;
        if (bodyObject is not null && bodyObject != own) TellCollision(bodyObject, collision, enter);
    }

    private static void TellCollision(GameObject target, in Collision2D collision, bool enter)
    {
        if (target.Destroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Activity is read just before each call, so a listener that disables a later one
            // silences it for this same event.
            if (c is not ICollisionListener listener || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) listener.OnCollisionEnter2D(collision);
                else listener.OnCollisionExit2D(collision);
            }
            catch (Exception ex)
            {
                target.World.Log.Write($"{c.GetType().Name}.{(enter ? "OnCollisionEnter2D" : "OnCollisionExit2D")} on {target.Name}: {ex}");
            }
        }
    }
}
