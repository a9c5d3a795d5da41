/*
 * Pins down the life of game objects: the order of component callbacks, delayed destruction,
 * templates, activation, lookups by name and tag, and transforms under a parent. Objects made
 * without naming a world need World.Enter to be in force, which is why creation, Destroy and Find
 * sit inside its scope. Creation callbacks run at once inside AddComponent, while the frame
 * callbacks and the end of a destroyed object come from World.Step. Recorder writes down the calls
 * it gets, and the tests compare that list.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Engine.Tests.Objects;

public class CallbackOrderTests
{
    /// <summary>
    /// Awake also notes whether Sibling was already assigned, which shows if references were wired
    /// before or after the callback ran.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls = [];
        public Recorder? Sibling;
        protected override void Awake() => Calls.Add($"Awake sibling={(Sibling is null ? "none" : "set")}");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var world = new World();
        Recorder rec;
        using (world.Enter()) rec = new GameObject("a").AddComponent<Recorder>();
        // Awake and OnEnable have run before AddComponent returns, so no reference can be set in
        // between; Start waits for the first step.
        Assert.Equal(["Awake sibling=none", "OnEnable"], rec.Calls);

        world.Step(0.02f);
        Assert.Equal(["Awake sibling=none", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], rec.Calls);

        rec.Calls.Clear();
        using (world.Enter()) GameObject.Destroy(rec.GameObject);
        Assert.False(rec.Destroyed);
        // A step of 0.01 is too short to bring a FixedUpdate, unlike the 0.02 before. The object
        // marked for destruction still gets Update and LateUpdate, then OnDisable and OnDestroy
        // close the frame.
        world.Step(0.01f);
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], rec.Calls);
        Assert.True(rec.GameObject.Destroyed);
        using (world.Enter()) Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Template_wires_references_before_creation_callbacks_run()
    {
        var world = new World();
        var template = new Template("soldier", root =>
        {
            var body = new GameObject("body", root.Transform).AddComponent<Recorder>();
            // Sibling is assigned only after AddComponent returns. Outside a template Awake would
            // already have seen none, so callbacks must be held back until this builder has
            // finished.
            root.AddComponent<Recorder>().Sibling = body;
        });
        using (world.Enter())
        {
            var parent = new GameObject("parent");
            var made = template.Instantiate(new(1, 2), 90, parent.Transform);
            Assert.Equal(parent.Transform, made.Transform.Parent);
            Assert.Equal("Awake sibling=set", made.GetComponent<Recorder>()!.Calls[0]);
            Assert.Equal(new System.Numerics.Vector2(1, 2), made.Transform.Position);
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_find_skips_inactive_objects()
    {
        var world = new World();
        // The scope lasts to the end of the method, so the static Find calls below look in this
        // world.
        using var _ = world.Enter();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var rec = child.AddComponent<Recorder>();
        root.SetActive(false);
        // The child itself was not switched off; it is inactive only through its parent, and
        // switching the parent on again is enough to enable it.
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("OnDisable", rec.Calls[^1]);
        Assert.Null(GameObject.Find("child"));
        Assert.Null(root.FindInChildren("child"));
        root.SetActive(true);
        Assert.Equal("OnEnable", rec.Calls[^1]);
        Assert.Same(child, root.FindInChildren("child"));
        // The search covers the object it is called on as well as its children.
        Assert.Same(root, root.FindInChildren("root"));
    }

    [Fact]
    public void Tag_lookup_returns_all_active_matches_in_creation_order()
    {
        var world = new World();
        using var _ = world.Enter();
        var a = new GameObject("a") { Tag = "Player" };
        var hidden = new GameObject("b") { Tag = "Player" };
        // Switched off between two matches, so the result must skip it without disturbing the
        // order of the others.
        hidden.SetActive(false);
        var c = new GameObject("c") { Tag = "Player" };
        Assert.Equal([a, c], GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Child_transform_follows_parent_rotation_and_position()
    {
        var world = new World();
        using var _ = world.Enter();
        var parent = new GameObject("p");
        parent.Transform.Position = new(10, 0);
        parent.Transform.Rotation = 90;
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new(1, 0);
        // Turning the local point (1, 0) by 90 degrees counterclockwise gives (0, 1), and adding
        // the parent's (10, 0) gives (10, 1).
        Assert.Equal(10, child.Transform.Position.X, 4);
        Assert.Equal(1, child.Transform.Position.Y, 4);
        child.Transform.Position = new(10, 2);
        // Setting the world position works backwards: (10, 2) minus (10, 0) is (0, 2), which
        // turned back by 90 degrees is (2, 0) in the parent's space.
        Assert.Equal(2, child.Transform.LocalPosition.X, 4);
        Assert.Equal(-1, parent.Transform.Up.X, 4);
    }

    private sealed class Broken : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_world_goes_on()
    {
        var world = new World();
        Recorder rec;
        using (world.Enter())
        {
            // The throwing component is created before the recorder, so an exception that ended
            // the update pass could keep the recorder from being called.
            new GameObject("bad").AddComponent<Broken>();
            rec = new GameObject("good").AddComponent<Recorder>();
        }
        world.Step(0.016f);
        Assert.Contains("Update", rec.Calls);
        Assert.True(world.Log.Contains("boom"));
    }
}
