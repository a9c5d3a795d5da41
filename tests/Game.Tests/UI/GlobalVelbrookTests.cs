/*
 * Tests a search for a child by name through a small tree built with the root switched off,
 * comparing full paths so that two objects of the same name can be told apart.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.UI;

public class GlobalVelbrookTests
{
    /// <summary>
    /// The search goes depth first: the Twin under Row wins over the one directly under the root,
    /// because Row comes earlier. An inactive object is skipped with all below it, so UnderHidden
    /// is not found although its own flag is on.
    /// </summary>
    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("SB_Kills", "Root/Row/Cells/SB_Kills")]
    [InlineData("Twin", "Root/Row/Twin")]
    [InlineData("Hidden", null)]
    [InlineData("UnderHidden", null)]
    [InlineData("Nowhere", null)]
    public void Finds_the_first_active_match_in_hierarchy_order_from_a_hidden_root(string name, string? expectedPath)
    {
        var h = new GameHarness(registerScenes: false);
        var root = h.Build(w =>
        {
            var r = new GameObject(w, "Root");
            var row = new GameObject(w, "Row", r.Transform);
            var cells = new GameObject(w, "Cells", row.Transform);
            new GameObject(w, "SB_Kills", cells.Transform);
            new GameObject(w, "Twin", row.Transform);
            new GameObject(w, "Twin", r.Transform);
            var hidden = new GameObject(w, "Hidden", r.Transform);
            new GameObject(w, "UnderHidden", hidden.Transform);
            hidden.SetActive(false);
            // The root's own state does not count. It is off here, yet it can be found itself and
            // its children are still searched.
            r.SetActive(false);
            return r;
        });

        var found = GlobalVelbrook.GetChildObject(root, name);

        Assert.Equal(expectedPath, found is null ? null : PathOf(found));
    }

    [Fact]
    public void Nothing_is_found_from_nothing() => Assert.Null(GlobalVelbrook.GetChildObject(null, "Any"));

    /// <summary>
    /// Climbs to the topmost parent and joins the names on the way back, as in Root/Row/Twin.
    /// </summary>
    private static string PathOf(GameObject go) =>
        go.Transform.Parent is { } p ? PathOf(p.GameObject) + "/" + go.Name : go.Name;
}
