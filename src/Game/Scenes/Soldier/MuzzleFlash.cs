using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>Shows the flash for a few hundredths of a second after each shot trigger of its animator.</summary>
public sealed class MuzzleFlash : Component
{
    public const float Seconds = 0.05f;

    /// <summary>Players' guns fire "Shot"; bots' fire "Shoot".</summary>
    public string Trigger = "Shot";

    public Animator? Muzzle;
    public SpriteRenderer? Flash;
    private float left;

    protected override void LateUpdate()
    {
        if (Muzzle is null || Flash is null) return;
        if (Muzzle.ConsumeTrigger(Trigger))
        {
            left = Seconds;
            Flash.Transform.LocalScale = new System.Numerics.Vector2(0.8f + World.Random.NextSingle() * 0.5f, 1);
        }
        left -= Time.DeltaTime;
        bool show = left > 0;
        if (Flash.Visible != show) Flash.Visible = show;
    }
}
