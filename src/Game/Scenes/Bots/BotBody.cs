using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Enemy;

namespace Dunmarrow.Game.Scenes.Bots;

/// <summary>A top-down soldier seen from above: shoulders in the team colour, head, rifle, legs and a name tag.</summary>
public static class BotBody
{
    public static readonly Color Rifle = new(0.16f, 0.17f, 0.18f);
    public static readonly Color Skin = new(0.86f, 0.7f, 0.55f);
    public static readonly Color Boots = new(0.22f, 0.2f, 0.17f);

    public static void Build(GameObject root, SoldierAI bot)
    {
        var feet = Part(root, "Feet", SpriteShape.Capsule, new Vector2(0.5f, 0.22f), Boots, Vector2.Zero, -1);
        bot.FeetAnimator = feet.GameObject.AddComponent<Animator>();

        var body = Part(root, "Body", SpriteShape.Capsule, new Vector2(0.62f, 0.34f), bot.teamColors[0], Vector2.Zero, 0);
        body.OutlineWidth = 0.04f;
        body.OutlineColor = new Color(0, 0, 0, 0.6f);
        bot.gfx = body;
        bot.SoldierAnimator = body.GameObject.AddComponent<Animator>();

        Part(root, "Head", SpriteShape.Circle, new Vector2(0.26f), Skin, new Vector2(0, 0.02f), 2);
        var rifle = Part(root, "Rifle", SpriteShape.Rectangle, new Vector2(0.07f, 0.42f), Rifle, new Vector2(0.12f, 0.3f), 1);
        bot.SoldierShootAnimator = rifle.GameObject.AddComponent<Animator>();

        var firepoint = new GameObject("FirePoint", root.Transform);
        firepoint.Transform.LocalPosition = new Vector2(0.12f, 0.55f);
        bot.firepoint = firepoint.Transform;

        var tag = new GameObject("Name", root.Transform).AddComponent<TextLabel>();
        tag.Text = "Bot";
        tag.Size = 0.26f;
        tag.Offset = new Vector2(0, 0.55f);
        tag.SortingLayer = SortingLayer.Characters;
        tag.OrderInLayer = 5;
        bot.nameLabel = tag;
    }

    private static SpriteRenderer Part(GameObject root, string name, SpriteShape shape, Vector2 size, Color color, Vector2 position, int order)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = position;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Shape = shape;
        sprite.Size = size;
        sprite.Color = color;
        sprite.SortingLayer = SortingLayer.Characters;
        sprite.OrderInLayer = order;
        return sprite;
    }
}
