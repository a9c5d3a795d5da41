/*
 * Checks two things that move by themselves, with time advanced by hand. The trail test steps the
 * world in hundredths of a second and compares exact positions, while the shell test runs the
 * scene past the casing's life and watches its body change type. Both depend on the scene being
 * created before their objects.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Scenes.Effects;

namespace Dunmarrow.Game.Tests.Effects;

public class MoverTests
{
    [Fact]
    public void The_trail_mover_reaches_its_target_in_a_fortieth_of_a_second_whatever_the_distance()
    {
        using var scene = new EffectsScene();
        var go = new GameObject("trail");
        go.Transform.Position = new Vector2(1, 1);
        var trail = go.AddComponent<BulletTrailController>();
        trail.SetTartgetPosition(new Vector3(41, 1, 3));
        Assert.Equal(-1f, trail._targetposition.Z);

        // The rate is 40 shares of the way per second, so a step of 0.01 s covers 0.4 of the 40
        // units: x goes 1, 17, 33, and the third step stops at 41 instead of 49.
        scene.World.Step(1 / 100f);
        Assert.Equal(new Vector2(17, 1), go.Transform.Position);
        scene.World.Step(1 / 100f);
        scene.World.Step(1 / 100f);
        Assert.Equal(new Vector2(41, 1), go.Transform.Position);
        Assert.Equal(-1f, trail._startposition.Z);
    }

    [Fact]
    public void A_shell_slides_as_a_body_for_its_life_then_stays_where_it_lies()
    {
        using var scene = new EffectsScene();
        var shell = ShellCasing.Template(life: 0.5f).Instantiate();
        var body = shell.GetComponent<Rigidbody2D>()!;
        scene.Run(1);
        body.Velocity = new Vector2(2, 0);
        scene.RunSeconds(0.3f);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.True(shell.Transform.Position.X > 0.1f);
        // Now 0.6 s in total, past the life of 0.5 s.
        scene.RunSeconds(0.3f);
        Assert.Equal(RigidbodyType2D.Static, body.BodyType);
        var resting = shell.Transform.Position;
        scene.RunSeconds(0.5f);
        Assert.Equal(resting, shell.Transform.Position);

        // Taken again (switched off and on), it falls afresh.
        shell.SetActive(false);
        shell.SetActive(true);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.Equal(0.5f, shell.GetComponent<ShellController>()!.currentLife);
    }
}
