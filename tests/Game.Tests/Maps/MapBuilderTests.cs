/*
 * Builds the shipped maps into a physics world and asks that world where the walls are. Each test
 * loads the layouts, enters a new World, instantiates the template of a map and steps once before
 * sending rays or circles against the wall layer. This ties the built colliders to the map data,
 * including a concave shape.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Game.Tests.Maps;

public class MapBuilderTests
{
    public static TheoryData<int> MapIndices => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void Built_maps_block_rays_where_their_data_has_walls_and_keep_posts_free(int index)
    {
        var map = MapCatalog.LoadAll(_ => { })[index];
        var world = new World();
        using var scope = world.Enter();
        var root = MapBuilder.TemplateFor(map).Instantiate();
        world.Step(1 / 60f);
        // The mask has only the bit of the wall layer set, so colliders on other layers cannot
        // affect the answers.
        int mask = 1 << GameLayers.Wall;

        // The outer wall stops a ray from the centre in every direction.
        foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            Assert.True(world.Physics.Raycast(Vector2.Zero + dir * 0.01f, dir, 30, mask, out _));

        var posts = root.FindInChildren(MapBuilder.PostsName)!;
        Assert.True(posts.Transform.ChildCount >= MapLayout.MinPosts);
        // A post needs a free circle of radius 0.3 around it, not just a free centre.
        foreach (var post in posts.Transform.Children)
            Assert.Null(world.Physics.OverlapCircle(post.Position, 0.3f, mask));
        Assert.NotNull(root.FindInChildren(MapBuilder.AmmoPointsName));
    }

    [Fact]
    public void The_concave_ruin_blocks_its_arms_but_not_its_notch()
    {
        var map = MapCatalog.LoadAll(_ => { }).Single(m => m.MapId == "compound");
        var world = new World();
        using var scope = world.Enter();
        MapBuilder.TemplateFor(map).Instantiate();
        world.Step(1 / 60f);
        int mask = 1 << GameLayers.Wall;
        // The first point lies within an arm of the ruin, the second in its open notch at the same
        // height. A collider that filled the notch would fail the second check.
        Assert.NotNull(world.Physics.OverlapCircle(new Vector2(2.5f, 5), 0.1f, mask));
        Assert.Null(world.Physics.OverlapCircle(new Vector2(4.2f, 5), 0.1f, mask));
    }
}
