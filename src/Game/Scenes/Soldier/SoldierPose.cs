using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// Poses the body parts from the two animators: boots stride when moving (longer and faster when
/// sprinting), the torso sways, the weapon in hand follows "Weapon", a reload tips it down, a death
/// lays the soldier flat and fades him.
/// </summary>
public sealed class SoldierPose : Component
{
    public Animator? Body;
    public Animator? Feet;
    public Transform? LeftFoot;
    public Transform? RightFoot;
    public Transform? Torso;
    public GameObject[] Weapons = [];
    public Transform? Hands;
    public SpriteRenderer[] Fading = [];

    /// <summary>A "State" value no animator is given.</summary>
    public const int NoState = -1;

    /// <summary>The body's "State" while reloading: 2 for players, 1 for bots (whose 2 is dead).</summary>
    public int ReloadState = 2;

    /// <summary>The feet's "State" while sprinting: 2 for players; bots never sprint (their 2 is dead).</summary>
    public int SprintState = 2;

    private float phase;
    private float deathBlend;

    protected override void LateUpdate()
    {
        if (Body is null || Feet is null) return;
        float dt = Time.DeltaTime;
        int feet = Feet.GetInteger("State");
        bool sprinting = feet == SprintState;
        bool moving = feet == 1 || sprinting;
        bool dead = Body.GetBool("Death");
        phase += dt * (sprinting ? 11f : moving ? 7.5f : 0f);
        float stride = !moving || dead ? 0 : MathF.Sin(phase) * (sprinting ? 0.2f : 0.13f);
        if (LeftFoot is not null) LeftFoot.LocalPosition = new Vector2(-0.14f, stride);
        if (RightFoot is not null) RightFoot.LocalPosition = new Vector2(0.14f, -stride);

        int weapon = Math.Clamp(Body.GetInteger("Weapon"), 0, Math.Max(0, Weapons.Length - 1));
        for (int i = 0; i < Weapons.Length; i++)
            if (Weapons[i].ActiveSelf != (i == weapon)) Weapons[i].SetActive(i == weapon);
        bool reloading = !dead && Body.GetInteger("State") == ReloadState;
        if (Hands is not null) Hands.LocalRotation = reloading ? 28f + MathF.Sin(Body.StateTime * 9f) * 6f : 0f;

        deathBlend = Math.Clamp(deathBlend + (dead ? dt * 3f : -dt * 4f), 0, 1);
        if (Torso is not null)
        {
            float sway = !moving ? MathF.Sin(Body.StateTime * 2.2f) * 0.015f : MathF.Abs(MathF.Sin(phase)) * 0.03f;
            float s = 1 + sway + deathBlend * 0.25f;
            Torso.LocalScale = new Vector2(s, s * (1 - deathBlend * 0.45f));
            Torso.LocalRotation = (!moving ? 0 : MathF.Sin(phase) * 4f) + deathBlend * 80f;
        }
        float alpha = 1 - deathBlend * 0.55f;
        foreach (var sprite in Fading) sprite.Color = sprite.Color.WithAlpha(alpha);
    }
}
