/*
 * Covers what a World keeps on disk or for itself: preferences, data files, the calendar,
 * per-world singletons and scene loading. Storage tests point DataDir at a temporary folder and
 * open a second World on it to see what was really saved. The test framework creates a new
 * instance of the class for each test, so each gets its own folder, which Dispose removes.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Scenes;

namespace Dunmarrow.Engine.Tests.Storage;

public sealed class PreferencesAndWorldTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dunmarrow-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Preferences_survive_a_reload()
    {
        var a = new World(new WorldOptions { DataDir = dir });
        a.Prefs.SetInt("PrevMap", 2);
        a.Prefs.SetFloat("Volume", 0.5f);
        a.Prefs.SetString("LobbyName", "Night ops");
        // The first world is neither closed nor told to save, so the setters must already have
        // written the file by the time this one reads it.
        var b = new World(new WorldOptions { DataDir = dir });
        Assert.Equal(2, b.Prefs.GetInt("PrevMap"));
        Assert.Equal(0.5f, b.Prefs.GetFloat("Volume"));
        Assert.Equal("Night ops", b.Prefs.GetString("LobbyName"));
        Assert.Equal(7, b.Prefs.GetInt("Missing", 7));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off midway, bytes that are not JSON, and valid JSON of the
    /// wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{\"Ints\": {\"PrevMap\": ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1,2,3]")]
    public void Damaged_preferences_give_defaults_and_a_log_line(string content)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        var w = new World(new WorldOptions { DataDir = dir });
        Assert.Equal(0, w.Prefs.GetInt("PrevMap"));
        Assert.True(w.Log.Contains("Preferences file damaged"));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json.damaged")));
        // Saving must work again after the damage; a fresh world reads the value back from the new
        // file.
        w.Prefs.SetInt("PrevMap", 1);
        Assert.Equal(1, new World(new WorldOptions { DataDir = dir }).Prefs.GetInt("PrevMap"));
    }

    [Fact]
    public void A_preferences_file_above_its_size_cap_is_damaged_moved_aside_whole_and_not_read()
    {
        string file = Path.Combine(dir, "prefs.json");
        // Extends the file to one byte above the cap without building its content in memory, which
        // would disturb the allocation count.
        using (var stream = File.Create(file)) stream.SetLength(Engine.Storage.Preferences.MaxFileBytes + 1);
        // This thread only: other test classes allocate in parallel.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var w = new World(new WorldOptions { DataDir = dir });
        // Reading the whole file would allocate at least its size, so staying below half the cap
        // shows that the size was checked first.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < Engine.Storage.Preferences.MaxFileBytes / 2);
        Assert.True(w.Log.Contains("Preferences file damaged"));
        // The full length shows the file was moved and not truncated.
        Assert.Equal(Engine.Storage.Preferences.MaxFileBytes + 1, new FileInfo(file + ".damaged").Length);
        w.Prefs.SetInt("PrevMap", 1);
        Assert.Equal(1, new World(new WorldOptions { DataDir = dir }).Prefs.GetInt("PrevMap"));
    }

    /// <summary>
    /// A climb out of the folder, an absolute path and an empty name; each must throw before
    /// anything is written.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Data_folder_refuses_paths_outside_it(string name)
    {
        var w = new World(new WorldOptions { DataDir = dir });
        Assert.Throws<ArgumentException>(() => w.Data.WriteAllText(name, "x"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Data_files_are_replaced_whole_and_renamed_without_overwriting(bool onDisk)
    {
        // A null DataDir gives a store without this folder, and the same rules must hold for both.
        var w = new World(new WorldOptions { DataDir = onDisk ? dir : null });
        w.Data.WriteAllText("a.txt", "first");
        w.Data.WriteAllText("a.txt", "second");
        w.Data.WriteAllText("b.txt", "other");
        Assert.Equal("second", w.Data.ReadAllText("a.txt"));
        // The target exists, so the move is refused. The source must survive that, since the next
        // line moves it again.
        Assert.Throws<IOException>(() => w.Data.Move("a.txt", "b.txt"));
        w.Data.Move("a.txt", "c.txt");
        Assert.False(w.Data.Exists("a.txt"));
        Assert.Equal("second", w.Data.ReadAllText("c.txt"));
        // Replacing a file must leave no temporary files behind.
        if (onDisk) Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void The_calendar_follows_the_machine_unless_pinned()
    {
        var w = new World();
        // Eight characters, as year, month and day are written without separators; the pinned date
        // below shows the order.
        Assert.Equal(8, w.Calendar.TodayText.Length);
        w.Calendar.Fixed = new DateOnly(2026, 12, 18);
        Assert.Equal("20261218", w.Calendar.TodayText);
    }

    private sealed class Marker : Component
    {
        /// <summary>
        /// Resolves through the current world, so the same property gives different markers
        /// depending on which world is entered.
        /// </summary>
        public static Marker? Instance => Singleton<Marker>.Instance;
        protected override void Awake() => Singleton<Marker>.Instance = this;
        protected override void OnDestroy() => World.Instances.Clear(this);
    }

    [Fact]
    public void Two_worlds_keep_separate_instances()
    {
        var a = new World(new WorldOptions { Name = "a" });
        var b = new World(new WorldOptions { Name = "b" });
        Marker ma, mb;
        using (a.Enter()) ma = new GameObject("m").AddComponent<Marker>();
        using (b.Enter()) mb = new GameObject("m").AddComponent<Marker>();
        using (a.Enter()) Assert.Same(ma, Marker.Instance);
        using (b.Enter()) Assert.Same(mb, Marker.Instance);
    }

    [Fact]
    public void Scene_load_destroys_all_but_surviving_objects_and_reports_progress()
    {
        var w = new World();
        w.Scenes.Register(0, "first", _ => new GameObject("from first"));
        w.Scenes.Register(1, "second", _ => new GameObject("from second"));
        w.Scenes.LoadSceneNow(0);
        // Created after the first scene was loaded and marked to survive, so the second load must
        // keep it while removing "from first".
        using (w.Enter()) GameObject.DontDestroyOnLoad(new GameObject("message box"));
        SceneLoad load;
        using (w.Enter()) load = w.Scenes.LoadSceneAsync(1);
        var progress = new List<float>();
        // Loading advances only as the world is stepped. More than three steps must pass, and
        // comparing the list with its sorted copy shows that progress never falls.
        while (!load.IsDone) { w.Step(0.016f); progress.Add(load.Progress); }
        Assert.True(progress.Count > 3);
        Assert.Equal(progress.OrderBy(p => p), progress);
        using (w.Enter())
        {
            Assert.Null(GameObject.Find("from first"));
            Assert.NotNull(GameObject.Find("from second"));
            Assert.NotNull(GameObject.Find("message box"));
        }
        Assert.Equal(1, w.Scenes.ActiveSceneIndex);
    }
}
