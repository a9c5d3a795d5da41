using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// A small dark mark where a shot ended. Drawn just above walls and cover, so a hole at a wall's face reads
/// as a chip in it, and below the soldiers.
/// </summary>
public static class BulletHole
{
    public static Template Template() => new("BulletHole", Build);

    private static void Build(GameObject root)
    {
        var player = root.AddComponent<EffectPlayer>();
        var mark = Sprite(Child(root, "Mark"), SpriteShape.Texture, new Vector2(0.2f), SortingLayer.Default, order: 30);
        mark.Texture = EffectTextures.BulletHole;
        player.Add(new SpriteFade(mark)
        {
            Color = Color.White,
            Hold = float.PositiveInfinity,
            RandomLook = 0.2f,
        });
    }
}
