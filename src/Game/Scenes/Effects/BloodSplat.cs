using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>The dark pool a death leaves on the floor: it spreads out, stays, and fades before its pool takes it back.</summary>
public static class BloodSplat
{
    public static Template Template() => new("BloodSplat", Build);

    private static void Build(GameObject root)
    {
        var player = root.AddComponent<EffectPlayer>();
        var splat = Sprite(Child(root, "Splat"), SpriteShape.Texture, new Vector2(1.15f), SortingLayer.Decals, order: 5);
        splat.Texture = EffectTextures.BloodSplat;
        player.Add(new SpriteFade(splat)
        {
            Color = new Color(0.42f, 0.02f, 0.03f, 0.92f),
            FadeIn = 0.1f,
            Hold = 27.4f,
            FadeOut = 2f,
            StartScale = 0.3f,
            EndScale = 1f,
            ScaleTime = 0.3f,
            RandomLook = 0.2f,
        });
    }
}
