using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// Two red chevrons at a hit that point back the way the shot came. The marker takes the shooter's turn,
/// so its up is the shot's direction and the chevrons sit behind the hit point.
/// </summary>
public static class DamageDirectionMarker
{
    private static readonly Color Red = new(1f, 0.18f, 0.14f, 0.95f);

    public static Template Template() => new("DamageDirection", Build);

    private static void Build(GameObject root)
    {
        var player = root.AddComponent<EffectPlayer>();
        Chevron(root, player, "Near", -0.5f, 0f, 1f);
        Chevron(root, player, "Far", -0.78f, 0.06f, 0.75f);
    }

    private static void Chevron(GameObject root, EffectPlayer player, string name, float along, float delay, float size)
    {
        var sprite = Sprite(Child(root, name, new Vector2(0, along), rotation: 180), SpriteShape.Triangle,
            new Vector2(0.26f, 0.2f) * size, SortingLayer.Effects, order: 4);
        sprite.OutlineWidth = 0.02f;
        sprite.OutlineColor = new Color(0.3f, 0, 0, 0.8f);
        player.Add(new SpriteFade(sprite)
        {
            Color = Red,
            Delay = delay,
            FadeIn = 0.05f,
            Hold = 0.45f,
            FadeOut = 0.4f,
            StartScale = 1.4f,
            EndScale = 1f,
            ScaleTime = 0.15f,
        });
    }
}
