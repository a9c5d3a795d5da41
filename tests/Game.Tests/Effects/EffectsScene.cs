using Dunmarrow.Engine;

namespace Dunmarrow.Game.Tests.Effects;

/// <summary>A world entered on this thread for building, stepped by hand at a fixed frame time.</summary>
internal sealed class EffectsScene : IDisposable
{
    public const float Frame = 1f / 50f;

    private readonly World.Scope scope;

    public EffectsScene(string? dataDir = null)
    {
        World = new World(new WorldOptions { Name = "effects", DataDir = dataDir });
        scope = World.Enter();
    }

    public World World { get; }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

    public void Dispose() => scope.Dispose();
}
