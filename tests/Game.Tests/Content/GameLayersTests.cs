/*
 * Starts a full match beside an untouched world to show that layer names belong to one world, and
 * that the static LayerMask lookups answer for the world currently entered.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Tests.Scenes;

namespace Dunmarrow.Game.Tests.Content;

public sealed class GameLayersTests
{
    [Fact]
    public void The_match_scene_names_the_games_layers_in_its_own_world_only()
    {
        var game = new GameHarness();
        game.StartGame();
        var bare = new World();
        using (game.World.Enter())
        {
            Assert.Equal((1 << GameLayers.Wall) | (1 << GameLayers.Bots), LayerMask.GetMask("Wall", "Bots"));
            Assert.Equal(GameLayers.Minimap, LayerMask.NameToLayer("Minimap"));
        }
        // An index of −1 means the name is absent.
        Assert.Equal(-1, bare.Physics.LayerNames.IndexOf("Wall"));
        game.AssertNoErrors();
    }
}
