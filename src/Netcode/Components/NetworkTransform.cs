using System.Numerics;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Components;

/// <summary>
/// Position and rotation with the owning phone as the authority: the owner sends, every other phone
/// interpolates between samples about <see cref="NetworkConfig.InterpolationDelay"/> behind.
/// </summary>
public class NetworkTransform : NetworkSynchroniser
{
    private const int BufferSize = 16;
    private const float Quantum = 1f / 256f;
    private const float QuantizedLimit = short.MaxValue * Quantum;

    private struct Sample
    {
        public double Time;
        public Vector2 Position;
        public float Rotation;
        public bool Snap;
    }

    private readonly Sample[] buffer = new Sample[BufferSize];
    private int count;
    private Sample latest;
    private bool snapNext;

    /// <summary>Moves smaller than this are not sent.</summary>
    public float PositionThreshold { get; set; } = 0.001f;
    public float RotationThreshold { get; set; } = 0.05f;

    /// <summary>A jump longer than this between two samples is shown as a jump, not a slide.</summary>
    public float TeleportDistance { get; set; } = 3f;

    /// <summary>On the host, the test a client owner's samples must pass; null accepts them all.</summary>
    public ITransformCheck? Check { get; set; }

    /// <summary>
    /// The newest position taken: on the owner its own last sample, elsewhere the newest one received (and,
    /// on the host, accepted). Ahead of what the phone shows by the interpolation delay.
    /// </summary>
    public Vector2 LatestPosition => HasLatest ? latest.Position : Transform.Position;

    /// <summary>On the owner, after the host moved it back to where it last accepted it.</summary>
    public event Action<Vector2>? Corrected;

    /// <summary>Where an object this phone is not sent the samples of waits, far from anything it could meet or show.</summary>
    public static readonly Vector2 HiddenPosition = new(-100000, -100000);

    /// <summary>Whether this phone is not being sent the object's samples (it waits at <see cref="HiddenPosition"/>).</summary>
    public bool IsHidden { get; private set; }


    /// <summary>Owner: moves at once, and the other phones jump there instead of sliding.</summary>
    public void Teleport(Vector2 position, float rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        snapNext = true;
    }

    internal override bool Capture()
    {
        var p = Transform.Position;
        float r = Transform.Rotation;
        bool changed = !HasLatest || snapNext
            || Vector2.DistanceSquared(p, latest.Position) > PositionThreshold * PositionThreshold
            || MathF.Abs(DeltaAngle(latest.Rotation, r)) > RotationThreshold;
        if (!changed) return false;
        latest = new Sample { Position = p, Rotation = r, Snap = snapNext };
        snapNext = false;
        return true;
    }

    /// <summary>
    /// The sample's first two bytes: the facing in <see cref="TurnSteps"/> steps of a turn, a bit for a
    /// position small enough for fixed point (else two floats follow) and a bit for a jump.
    /// </summary>
    private const int TurnSteps = 1 << 14;
    private const ushort SmallBit = 1 << 14;
    private const ushort SnapBit = 1 << 15;

    internal override void WriteLatest(NetWriter w)
    {
        var p = latest.Position;
        bool small = MathF.Abs(p.X) < QuantizedLimit && MathF.Abs(p.Y) < QuantizedLimit;
        float turns = latest.Rotation / 360f;
        int steps = (int)MathF.Round((turns - MathF.Floor(turns)) * TurnSteps) % TurnSteps;
        w.WriteUInt16Fixed((ushort)(steps | (small ? SmallBit : 0) | (latest.Snap ? SnapBit : 0)));
        if (small)
        {
            w.WriteInt16Fixed((short)MathF.Round(p.X / Quantum));
            w.WriteInt16Fixed((short)MathF.Round(p.Y / Quantum));
        }
        else
        {
            w.WriteVector2(p);
        }
    }

    internal override bool ReadSample(NetReader r, double stamp)
    {
        var s = Read(r, stamp);
        if (double.IsNaN(stamp)) return true;
        if (double.IsNegativeInfinity(stamp))
        {
            // The state a late joiner starts from: shown at once, not interpolated from.
            latest = s;
            HasLatest = true;
            Transform.SetPositionAndRotation(s.Position, s.Rotation);
            return true;
        }
        if (count > 0 && stamp <= buffer[count - 1].Time) return true;
        if (Check is not null && IsServer && !IsOwner && Check.Refuses(this, s.Position) is { } reason)
        {
            Refusal = reason;
            return false;
        }
        IsHidden = false;
        latest = s;
        HasLatest = true;
        LatestStamp = stamp;
        if (count > 0 && Vector2.Distance(s.Position, buffer[count - 1].Position) > TeleportDistance) s.Snap = true;
        if (count == BufferSize)
        {
            Array.Copy(buffer, 1, buffer, 0, BufferSize - 1);
            count--;
        }
        buffer[count++] = s;
        return true;
    }

    private static Sample Read(NetReader r, double stamp)
    {
        ushort word = r.ReadUInt16Fixed();
        var p = (word & SmallBit) != 0 ? new Vector2(r.ReadInt16Fixed() * Quantum, r.ReadInt16Fixed() * Quantum) : r.ReadVector2();
        float rotation = (word & (TurnSteps - 1)) * (360f / TurnSteps);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new MalformedPacketException("Position is not a number.");
        return new Sample { Time = stamp, Position = p, Rotation = rotation, Snap = (word & SnapBit) != 0 };
    }

    /// <summary>
    /// Out of the way until the next sample, which may be older than what was shown before (the newest
    /// the host has of someone standing still): the sequenced channel keeps hides and samples in order.
    /// </summary>
    internal override void Hide(double stamp)
    {
        count = 0;
        IsHidden = true;
        Transform.SetPositionAndRotation(HiddenPosition, 0);
    }

    /// <summary>The owner jumps back to where the host last accepted it, keeping its facing, and tells the others so.</summary>
    internal override void ReadCorrection(NetReader r)
    {
        var s = Read(r, 0);
        if (!IsOwner) return;
        Teleport(s.Position, Transform.Rotation);
        Corrected?.Invoke(s.Position);
    }

    internal override void Apply(double renderTime)
    {
        if (count == 0) return;
        int i = 0;
        while (i + 1 < count && buffer[i + 1].Time <= renderTime) i++;
        var a = buffer[i];
        Vector2 position = a.Position;
        float rotation = a.Rotation;
        if (i + 1 < count && renderTime > a.Time && !buffer[i + 1].Snap)
        {
            var b = buffer[i + 1];
            float t = (float)((renderTime - a.Time) / (b.Time - a.Time));
            position = Vector2.Lerp(a.Position, b.Position, t);
            rotation = a.Rotation + DeltaAngle(a.Rotation, b.Rotation) * t;
        }
        // Samples older than the one shown are no longer needed.
        if (i > 0)
        {
            Array.Copy(buffer, i, buffer, 0, count - i);
            count -= i;
        }
        if (Transform.Position != position) Transform.Position = position;
        if (Transform.Rotation != rotation) Transform.Rotation = rotation;
    }

    internal override void ResetSamples()
    {
        base.ResetSamples();
        count = 0;
        IsHidden = false;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
