using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>A burst of particles from the effect's place, along its facing (the emitter's spread decides how wide).</summary>
public sealed class ParticleBurst(ParticleEmitter emitter, int count) : IEffectPiece
{
    public void Hide() => emitter.Clear();

    public void Begin(EffectPlayer player)
    {
        emitter.Clear();
        emitter.Emit(count, player.Transform.Position, player.Transform.Up);
    }

    public void Tick(float age) { }

    public void Warm() => emitter.Reserve();
}
