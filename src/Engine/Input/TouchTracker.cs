using System.Numerics;

namespace Dunmarrow.Engine.Input;

/// <summary>Turns raw finger states written between frames into the frame's touches with phases.</summary>
internal sealed class TouchTracker
{
    private struct Finger
    {
        public int Id;
        public Vector2 RawPosition;
        public bool RawDown;
        public bool RawPressed;
        public bool RawCanceled;
        public bool Active;
        public bool EndPending;
        public bool Suppressed;
        public Vector2 Position;
        public Vector2 Start;
    }

    /// <summary>More fingers than any screen reports; further ids are ignored rather than grown without bound.</summary>
    public const int MaxFingers = 16;

    private readonly List<Finger> fingers = new(MaxFingers);
    private readonly List<Touch> touches = new(MaxFingers);

    public IReadOnlyList<Touch> Touches => touches;
    public bool AnyBegan { get; private set; }

    public void Simulate(int id, Vector2 position, bool down)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        int i = IndexOf(id);
        if (i < 0)
        {
            if (!down || fingers.Count >= MaxFingers) return;
            fingers.Add(new Finger { Id = id });
            i = fingers.Count - 1;
        }
        var f = fingers[i];
        if (down && !f.RawDown) f.RawPressed = true;
        if (!down) f.Suppressed = false;
        f.RawDown = down;
        f.RawPosition = position;
        fingers[i] = f;
    }

    /// <summary>Cancels every finger; a finger still held stays ignored until it is lifted.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            f.RawCanceled = true;
            f.RawPressed = false;
            f.Suppressed = f.RawDown;
            fingers[i] = f;
        }
    }

    public void BeginFrame()
    {
        touches.Clear();
        AnyBegan = false;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            Advance(ref f);
            fingers[i] = f;
        }
        fingers.RemoveAll(f => !f.Active && !f.RawDown && !f.EndPending);
    }

    private void Advance(ref Finger f)
    {
        if (f.Active)
        {
            if (f.RawCanceled) End(ref f, TouchPhase.Canceled, f.Position);
            else if (f.EndPending || !f.RawDown || f.RawPressed) End(ref f, TouchPhase.Ended, f.RawPosition);
            else
            {
                var delta = f.RawPosition - f.Position;
                f.Position = f.RawPosition;
                touches.Add(new Touch(f.Id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, f.Position, delta, f.Start));
            }
        }
        else if (!f.Suppressed && !f.RawCanceled && (f.RawDown || f.RawPressed))
        {
            // A finger lifted and put down again between two frames ends first and begins next frame.
            f.Active = true;
            f.EndPending = !f.RawDown;
            f.Position = f.Start = f.RawPosition;
            touches.Add(new Touch(f.Id, TouchPhase.Began, f.Position, Vector2.Zero, f.Start));
            AnyBegan = true;
            f.RawPressed = false;
        }
        f.RawCanceled = false;
    }

    private void End(ref Finger f, TouchPhase phase, Vector2 at)
    {
        touches.Add(new Touch(f.Id, phase, at, at - f.Position, f.Start));
        f.Position = at;
        f.Active = false;
        f.EndPending = false;
        // A re-press seen together with this end begins on the next frame.
        if (phase == TouchPhase.Canceled) f.RawPressed = false;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].Id == id) return i;
        return -1;
    }
}
