/*
 * Builds the showcase scene without a window, steps it 240 times at 1/60 s, four seconds of game
 * time, and then checks the log for exceptions and the shape of the view cone's mesh.
 */
using System.Numerics;
using Dunmarrow.Desktop.Showcase;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Desktop.Tests;

public class ShowcaseTests
{
    [Fact]
    public void The_showcase_runs_headless_with_a_wall_clipped_view_cone_and_no_errors()
    {
        var world = new World();
        var errors = new List<string>();
        world.Log.LineWritten += line => { if (line.Contains("Exception", StringComparison.Ordinal)) errors.Add(line); };
        world.Scenes.Register(ShowcaseScene.Index, ShowcaseScene.Name, ShowcaseScene.Build);
        world.Scenes.LoadSceneNow(ShowcaseScene.Index);
        for (int i = 0; i < 240; i++) world.Step(1f / 60);

        Assert.Empty(errors);
        ViewCone cone;
        using (world.Enter()) cone = GameObject.FindObjectOfType<ViewCone>()!;
        var mesh = cone.Output!.Mesh;
        // The mesh is a fan: the eye at vertex 0 plus RayCount + 1 rim points give RayCount
        // triangles. Four rays would make 6 vertices and 12 indices.
        Assert.Equal(ViewCone.RayCount + 2, mesh.VertexCount);
        Assert.Equal(3 * ViewCone.RayCount, mesh.IndexCount);
        var eye = mesh.Vertices[0];
        var reach = mesh.Vertices[1..].ToArray().Select(v => Vector2.Distance(eye, v)).ToArray();
        Assert.All(reach, r => Assert.InRange(r, 0, cone.ViewDistance + 1e-3f));
        // At least one ray must stop well short of full distance, which shows the wall cutting the
        // cone.
        Assert.Contains(reach, r => r < cone.ViewDistance - 0.5f);
    }
}
