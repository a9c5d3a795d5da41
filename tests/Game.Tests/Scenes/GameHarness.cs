using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Tests;

namespace Dunmarrow.Game.Tests.Scenes;

/// <summary>A world of the game stepped by hand at 60 frames a second, which fails on any logged exception.</summary>
internal sealed class GameHarness
{
    public const float Frame = 1f / 60f;

    /// <param name="dataDir">Keeps the preferences and saves there, so a second harness is the game started again.</param>
    public GameHarness(bool registerScenes = true, string? dataDir = null)
    {
        World = new World(new WorldOptions { Name = "test", DataDir = dataDir });
        if (registerScenes) GameScenes.Register(World);
    }

    public World World { get; }

    public T Build<T>(Func<World, T> build)
    {
        using (World.Enter())
        using (World.BeginConstruction())
            return build(World);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until the main scene is built, from wherever the chain stands.</summary>
    public MainSceneRefs RunToMainScene(int maxFrames = 120)
    {
        for (int i = 0; i < maxFrames && World.Scenes.ActiveSceneIndex != GameScenes.Main; i++) Step();
        Assert.Equal(GameScenes.Main, World.Scenes.ActiveSceneIndex);
        Step();
        return World.Instances.Get<MainSceneRefs>()!;
    }

    /// <summary>A fresh run from the launcher to the menu.</summary>
    public MainSceneRefs StartGame()
    {
        World.Scenes.LoadSceneNow(GameScenes.Launcher);
        return RunToMainScene();
    }

    public void Press(Key key)
    {
        World.Input.SimulateKey(key, true);
        Step();
        World.Input.SimulateKey(key, false);
        Step();
    }

    public void AssertNoErrors()
    {
        var failures = World.Log.Lines.Where(LogGuard.IsError).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
