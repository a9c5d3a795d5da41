/*
 * Stores local position, rotation and scale, and works out the world values on each read by
 * climbing the Parent links, so a deep tree makes reads dearer. World setters convert back to
 * local values through the parent. SetParent and DetachFromParent keep the two sides of the link,
 * Parent and the parent's child list, in agreement. Moving an ancestor changes this transform's
 * world values but not its Version, so an observer must watch the whole chain.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>
/// Place of an object in the playing plane: position, rotation in degrees about the axis out of the
/// plane (counter-clockwise positive, y up), and scale, each local to the parent and in the world.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change, so mirrors (physics bodies) can tell an outside move.</summary>
    public uint Version { get; private set; }

    public Vector2 LocalPosition { get => localPosition; set { localPosition = value; Version++; } }
    public float LocalRotation { get => localRotation; set { localRotation = value; Version++; } }
    public Vector2 LocalScale { get => localScale; set { localScale = value; Version++; } }

    public Vector2 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        // Angles are added and subtracted without wrapping: a world rotation of 30 under a parent
        // at 90 is stored as -60.
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>
    /// Multiplied axis by axis with no regard to rotation, so a turned child of an unevenly scaled
    /// parent is not skewed.
    /// </summary>
    public Vector2 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The local y axis in world space: the facing of a top-down soldier.</summary>
    public Vector2 Up => Rotate(Vector2.UnitY, Rotation);
    public Vector2 Right => Rotate(Vector2.UnitX, Rotation);

    /// <summary>
    /// Scales, then rotates, then moves. With position (10, 0), rotation 90 and scale 2, local (1,
    /// 0) becomes (2, 0), then (0, 2), then (10, 2).
    /// </summary>
    public Vector2 TransformPoint(Vector2 local) => Position + Rotate(local * LossyScale, Rotation);
    public Vector2 TransformDirection(Vector2 local) => Rotate(local, Rotation);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var scale = LossyScale;
        var p = Rotate(world - Position, -Rotation);
        // Undoes TransformPoint in reverse order. An axis with zero scale cannot be undone and
        // yields 0, which keeps infinities and NaN out of the positions.
        return new Vector2(scale.X == 0 ? 0 : p.X / scale.X, scale.Y == 0 ? 0 : p.Y / scale.Y);
    }

    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector2 delta) => Position += delta;

    /// <summary>
    /// A root has no sibling list, so its index is its place among all the world's objects,
    /// children included.
    /// </summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? GameObject.World.Objects.All.IndexOf(GameObject);

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Climbs from the new parent to its root; meeting this transform means a cycle, which
        // would make every climb endless. The test comes before any change, so a throw leaves the
        // links intact.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        // World values have to be read while the old parent is still in place.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            // Parent is already the new one, so these setters convert into its space. A world
            // scale of 4 under a parent scaled by 2 becomes a local 2.
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y);
        }
        // Without worldPositionStays no setter has run, so the change of parent must be counted
        // here.
        Version++;
        GameObject.RefreshHierarchyActive();
    }

    /// <summary>A direct child by name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent) if (t == other) return true;
        return false;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Returns the input exactly, where the general path would cost a sine and cosine.
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    internal void DetachFromParent()
    {
        // Unlike SetParent, this neither keeps the world position nor refreshes activity;
        // DestroyNow has already switched the object off.
        Parent?.children.Remove(this);
        Parent = null;
    }
}
