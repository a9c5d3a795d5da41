using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>Plays the burst on this phone once the explosive's animator turns "Sabog" on.</summary>
public sealed class ExplosionView : Component, IReusedPart
{
    private static readonly int Burst = Animator.StringToHash(Grenade.BurstParameter);

    public Animator? Anim;
    public GameObject? Effect;

    public bool Played { get; private set; }

    public void Warm() => Effect?.GetComponent<Effects.EffectPlayer>()?.Warm();

    public void Reuse()
    {
        Played = false;
        Effect?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Played || Anim is null || !Anim.GetBool(Burst) || Effect is null) return;
        Played = true;
        Effect.SetActive(true);
        // Placing the effect is what starts it.
        Effect.Transform.LocalPosition = default;
    }
}
