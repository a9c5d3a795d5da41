using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.GameData;

/// <summary>
/// A running copy with a data folder of its own on disk, a pinned calendar day, the message box and the
/// profile's components, stepped by hand. <see cref="Restart"/> starts the program again on the same folder.
/// </summary>
internal sealed class ProfileWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool ownsFolder;

    public ProfileWorld(DateOnly today, string? folder = null, int seed = 1, Action<World>? beforeLoad = null, Action<GameObject>? addComponents = null)
    {
        ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("dunmarrow-profile-").FullName;
        Today = today;
        World = new World(new WorldOptions { Name = "profile", DataDir = Folder, Seed = seed });
        World.Calendar.Fixed = today;
        using (World.Enter())
        {
            beforeLoad?.Invoke(World);
            using (World.BeginConstruction())
            {
                Box = MessageBoxBuilder.Build(World);
                var go = new GameObject(World, "Profile");
                Data = go.AddComponent<GameDataManager>();
                Coins = go.AddComponent<CoinManager>();
                Perks = go.AddComponent<PerksManager>();
                addComponents?.Invoke(go);
            }
        }
        Step();
    }

    public string Folder { get; }
    public DateOnly Today { get; }
    public World World { get; }
    public MessageBoxManager Box { get; }
    public GameDataManager Data { get; }
    public CoinManager Coins { get; }
    public PerksManager Perks { get; }

    public string PathOf(string file) => Path.Combine(Folder, file);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Runs code as the world's own frame would, with the world current.</summary>
    public T Run<T>(Func<T> action)
    {
        using (World.Enter()) return action();
    }

    public void Run(Action action)
    {
        using (World.Enter()) action();
    }

    /// <summary>A second start of the program on the same folder, on the given day (the same one by default).</summary>
    public ProfileWorld Restart(DateOnly? day = null, int seed = 2, Action<GameObject>? addComponents = null) =>
        new(day ?? Today, Folder, seed, addComponents: addComponents);

    /// <summary>The text the message box shows now, once its short delay has run.</summary>
    public string ShownMessage()
    {
        StepSeconds(0.15f);
        return Box.panel!.ActiveSelf ? Box.messageText!.Text : "";
    }

    public void Dispose()
    {
        if (ownsFolder && Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}
