using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Dunmarrow.Engine.Physics;

/// <summary>
/// Which triggers touch which colliders, worked out by the engine: the library's sensor test builds its
/// distance proxies on the heap for every nearby pair and step, so trigger shapes take no part in the
/// library's contacts. Before each step every trigger asks the library's tree for the shapes near it and
/// tests them exactly; pairs that start or stop touching are queued as enters and exits. The library's
/// rules for a pair stand: two different bodies, at least one of them dynamic, both switched on, on
/// layers that collide.
/// </summary>
internal sealed class TriggerContacts
{
    private struct Pair
    {
        public Collider2D Trigger;
        public Collider2D Other;
        public int Seen;
    }

    private readonly AetherWorld aether;
    private readonly ContactEvents events;
    private readonly int[] collidesWith;
    // Made large up front: a smoke cloud swelling over a crowd late in a match adds many pairs at once.
    private readonly List<Collider2D> triggers = new(64);
    private readonly Dictionary<long, Pair> pairs = new(256);
    private readonly QueryReportFixtureDelegate report;
    private int pass;

    // The trigger shape being tested, kept in fields so the query callback allocates nothing.
    private Collider2D trigger = null!;
    private Fixture fixture = null!;
    private int child;
    private AetherTransform placement;

    public TriggerContacts(AetherWorld aether, ContactEvents events, int[] collidesWith)
    {
        this.aether = aether;
        this.events = events;
        this.collidesWith = collidesWith;
        report = Report;
    }

    public void Add(Collider2D c) => triggers.Add(c);

    public void Remove(Collider2D c) => triggers.Remove(c);

    /// <summary>Ends every touching pair <paramref name="c"/> is part of; its exits are told with the next contacts.</summary>
    public void EndPairsOf(Collider2D c)
    {
        if (pairs.Count == 0) return;
        foreach (var (key, pair) in pairs)
            if (pair.Trigger == c || pair.Other == c) End(key, pair);
    }

    /// <summary>Tests every trigger against the shapes near it and queues the enters and exits.</summary>
    public void Update()
    {
        pass++;
        for (int i = 0; i < triggers.Count; i++) Find(triggers[i]);
        foreach (var (key, pair) in pairs)
            if (pair.Seen != pass) End(key, pair);
        trigger = null!;
        fixture = null!;
    }

    private void End(long key, in Pair pair)
    {
        pairs.Remove(key);
        events.QueueTrigger(ContactKind.TriggerExit, pair.Trigger, pair.Other);
    }

    private void Find(Collider2D c)
    {
        trigger = c;
        var fixtures = c.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixture = fixtures[i];
            var body = fixture.Body;
            if (!body.Enabled) continue;
            body.GetTransform(out placement);
            var shape = fixture.Shape;
            for (child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref placement, child);
                aether.QueryAABB(report, ref box);
            }
        }
    }

    private bool Report(Fixture other)
    {
        if (other.Tag is not Collider2D collider || collider == trigger) return true;
        var body = fixture.Body;
        var otherBody = other.Body;
        if (otherBody == body || !otherBody.Enabled) return true;
        if (body.BodyType != BodyType.Dynamic && otherBody.BodyType != BodyType.Dynamic) return true;
        if (!LayersMeet(trigger.SyncedLayer, collider.SyncedLayer)) return true;

        long key = ContactEvents.PairKey(trigger, collider);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        bool known = !Unsafe.IsNullRef(ref pair);
        if (known && pair.Seen == pass) return true;
        if (!Touches(other)) return true;
        if (known)
        {
            pair.Seen = pass;
            return true;
        }
        pairs.Add(key, new Pair { Trigger = trigger, Other = collider, Seen = pass });
        events.QueueTrigger(ContactKind.TriggerEnter, trigger, collider);
        return true;
    }

    private bool Touches(Fixture other)
    {
        other.Body.GetTransform(out var otherPlacement);
        var shape = other.Shape;
        for (int i = 0; i < shape.ChildCount; i++)
            if (ShapeOverlap.Shapes(fixture.Shape, child, ref placement, shape, i, ref otherPlacement)) return true;
        return false;
    }

    private bool LayersMeet(int a, int b) => (collidesWith[a] & (1 << b)) != 0 && (collidesWith[b] & (1 << a)) != 0;
}
