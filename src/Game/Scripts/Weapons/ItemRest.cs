using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// What a throw changes on an item's own object and a reuse puts back: which of its children show (the
/// burst hides them), its collider, and its body free to turn and at rest.
/// </summary>
public sealed class ItemRest
{
    private bool[] childrenOn = [];

    public void Remember(Transform root)
    {
        childrenOn = new bool[root.Children.Count];
        for (int i = 0; i < childrenOn.Length; i++) childrenOn[i] = root.Children[i].GameObject.ActiveSelf;
    }

    public void Restore(Transform root, Collider2D? box, Rigidbody2D? body)
    {
        for (int i = 0; i < childrenOn.Length && i < root.Children.Count; i++) root.Children[i].GameObject.SetActive(childrenOn[i]);
        if (box is not null) box.Enabled = true;
        if (body is null) return;
        body.FreezeRotation = false;
        body.Velocity = default;
        body.AngularVelocity = 0;
    }
}
