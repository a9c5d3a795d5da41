using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Bots;

/// <summary>Shows the bot's muzzle flash for a few hundredths of a second after each "Shoot" trigger, on every phone.</summary>
public sealed class BotMuzzleFlash : Component
{
    public const float Seconds = 0.05f;

    public Animator? Muzzle;
    public SpriteRenderer? Flash;
    private float left;

    protected override void LateUpdate()
    {
        if (Muzzle is null || Flash is null) return;
        if (Muzzle.ConsumeTrigger("Shoot"))
        {
            left = Seconds;
            Flash.Transform.LocalScale = new System.Numerics.Vector2(0.8f + World.Random.NextSingle() * 0.5f, 1);
        }
        left -= Time.DeltaTime;
        bool show = left > 0;
        if (Flash.Visible != show) Flash.Visible = show;
    }
}
