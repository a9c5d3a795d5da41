using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Effects;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>The blast's flash: a ring of light cut by the walls that opens the darkness and dies away quickly.</summary>
public sealed class FanFlash(FieldOfView fan, MeshRenderer display, float reach, float seconds) : IEffectPiece
{
    public void Hide()
    {
        fan.viewDistance = 0;
        display.LightIntensity = 0;
        fan.GameObject.SetActive(false);
    }

    public void Begin(EffectPlayer player)
    {
        fan.GameObject.SetActive(true);
        fan.SetOrigin(player.Transform.Position);
    }

    public void Warm() => fan.Prepare();

    public void Tick(float age)
    {
        if (!fan.GameObject.ActiveSelf) return;
        float t = age / seconds;
        if (t >= 1)
        {
            Hide();
            return;
        }
        // Full at once, then a fast fall with a little of the reach kept to the end.
        float strength = (1 - t) * (1 - t);
        display.LightIntensity = strength;
        fan.viewDistance = reach * (0.55f + 0.45f * (1 - t));
    }
}
