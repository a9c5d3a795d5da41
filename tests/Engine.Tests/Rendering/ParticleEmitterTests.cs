/*
 * Tests a particle emitter's life cycle, motion and random draws by stepping a world in 60ths of a
 * second. Make applies the settings before any step runs, after which tests emit by hand or
 * through EmissionRate and inspect the live particles. Randomness is handled by checking ranges,
 * except where two worlds are compared exactly.
 */
using System.Numerics;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private const float Frame = 1f / 60f;

    private static (World, ParticleEmitter) Make(Action<ParticleEmitter> setup)
    {
        var world = new World();
        using var _ = world.Enter();
        var e = new GameObject("sparks").AddComponent<ParticleEmitter>();
        setup(e);
        return (world, e);
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_then_expire()
    {
        var (world, e) = Make(e => e.Lifetime = new FloatRange(0.5f, 1f));
        world.Step(Frame);
        e.Emit(25);
        Assert.Equal(25, e.Count);
        foreach (var p in e.Particles) Assert.InRange(p.Lifetime, 0.5f, 1f);

        for (int i = 0; i < 27; i++) world.Step(Frame); // 0.45 s: no one is due yet
        Assert.Equal(25, e.Count);
        // Together 62 frames, about 1.03 s, which is more than the longest lifetime of 1 s.
        for (int i = 0; i < 35; i++) world.Step(Frame); // past the longest life
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void A_full_emitter_drops_new_particles_and_reuses_its_array()
    {
        var (world, e) = Make(e => { e.Capacity = 10; e.Lifetime = 0.2f; });
        // Five of the fifteen find no room and are lost, not queued: after the ten expire, the
        // count is 0 until the next Emit.
        e.Emit(15);
        Assert.Equal(10, e.Count);
        for (int i = 0; i < 20; i++) world.Step(Frame);
        Assert.Equal(0, e.Count);
        e.Emit(4);
        Assert.Equal(4, e.Count);
        Assert.Equal(10, e.Capacity);
    }

    [Fact]
    public void Particles_fly_within_the_cone_slow_down_shrink_and_fade()
    {
        var (world, e) = Make(e =>
        {
            e.SpreadAngle = 30;
            e.Speed = 4;
            e.Drag = 1;
            e.Lifetime = 1;
            e.Size = 0.2f;
            e.EndSizeFactor = 0.5f;
            // Equal start colours leave no random blend between the two.
            e.StartColorA = e.StartColorB = Color.Yellow;
        });
        e.Emit(50, new Vector2(1, 1), Vector2.UnitX);
        for (int i = 0; i < 30; i++) world.Step(Frame);
        // After 30 frames each particle is at half its 1 s life. Speed has dropped from 4 to about
        // 4 × e^-0.5 = 2.4, below the limit of 2.8; size is 0.2 × 0.75 = 0.15 and alpha 0.5. The
        // 30 degree spread means 15 to either side.
        foreach (var p in e.Particles)
        {
            var d = p.Position - new Vector2(1, 1);
            float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            Assert.InRange(angle, -15.01f, 15.01f);
            Assert.InRange(p.Velocity.Length(), 0.1f, 4f * 0.7f);
            Assert.Equal(0.15f, e.SizeOf(p), 2);
            Assert.Equal(0.5f, e.ColorOf(p).A, 2);
        }
    }

    [Fact]
    public void Continuous_emission_keeps_its_rate_across_frames()
    {
        // A rate of 30 is half a particle per frame, so the fraction must carry over or nothing
        // would ever appear. Lifetime and capacity are large enough not to affect the count; 29
        // allows for rounding.
        var (world, e) = Make(e => { e.EmissionRate = 30; e.Lifetime = 10; e.Capacity = 100; });
        for (int i = 0; i < 60; i++) world.Step(Frame);
        Assert.InRange(e.Count, 29, 30);
    }

    [Fact]
    public void Worlds_built_alike_draw_the_same_particles_whatever_another_world_does()
    {
        var (_, first) = Make(_ => { });
        first.Emit(5);
        // Drawing in another world in between would shift a generator shared by the worlds, and
        // the sequences below would then differ.
        var (_, other) = Make(_ => { });
        other.Emit(3);
        var (_, again) = Make(_ => { });
        again.Emit(5);
        Assert.Equal(first.Particles.ToArray().Select(p => p.Velocity), again.Particles.ToArray().Select(p => p.Velocity));
    }
}
