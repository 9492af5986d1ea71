/*
 * Drives scene loading through a headless host and checks the order in which scenes are torn down
 * and built. The constructor registers two scenes whose builder makes one root carrying a probe,
 * and the probe writes its Awake and OnDestroy calls to a list shared by the whole test. That list
 * is the evidence for most order checks. Direct loads are checked straight after the call, while
 * background loads move forward only as the host is stepped. The test class makes its host before
 * any static SceneManager call and disposes of it at the end.
 */
namespace Brigade.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public SceneLoadingTests()
    {
        // The number is the build index: Load(1) reaches "Battle" through it, and the active scene
        // reports it back.
        _host.Register("Home", 0, () => Build("Home"));
        _host.Register("Battle", 1, () => Build("Battle"));
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : SceneComponent
    {
        /// <summary>
        /// Filled in after Add returns, so Awake has to run later than the builder's assignments;
        /// if it ran inside Add, this would still be null and the call would throw.
        /// </summary>
        public List<string> Log = null!;
        public string Tag = "";

        protected override void Awake() => Log.Add($"awake {Tag}");

        protected override void OnDestroy() => Log.Add($"destroy {Tag}");
    }

    private void Build(string name)
    {
        var root = new SceneObject(name + "Root");
        var probe = root.Add<Probe>();
        // Fields bound after Add must be visible to Awake, as a layout binds them.
        probe.Log = _log;
        probe.Tag = name;
    }

    [Fact]
    public void Load_replaces_the_scene_and_runs_destroy_before_the_new_awake()
    {
        _host.Load("Home");
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.NotNull(_host.Find("HomeRoot"));
        // Loading by index outside a frame takes effect within the call, so the checks follow
        // without a Step.
        _host.Load(1);
        Assert.Equal(["awake Home", "destroy Home", "awake Battle"], _log);
        Assert.Null(_host.Find("HomeRoot"));
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Load_asked_inside_a_frame_happens_at_its_end_and_reload_rebuilds()
    {
        _host.Load("Home");
        var loader = new SceneObject("Loader").Add<LoadOnUpdate>();
        _host.Step();
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        // The loader goes away with "Home" at the end of the frame, so a single step gives it a
        // single Update. The managed object can still be read afterwards.
        Assert.Equal(1, loader.Updates);

        SceneManager.Reload();
        Assert.Equal(["awake Home", "destroy Home", "awake Battle", "destroy Battle", "awake Battle"], _log);
    }

    private sealed class LoadOnUpdate : SceneComponent
    {
        public int Updates;

        protected override void Update()
        {
            Updates++;
            // Only asks for the load: "Home" must stay active for the rest of this Update, and the
            // switch comes when the frame ends.
            SceneManager.Load("Battle");
            Assert.Equal("Home", SceneManager.ActiveScene.Name);
        }
    }

    [Fact]
    public void Async_load_reports_progress_and_waits_for_activation()
    {
        _host.Load("Home");
        var op = SceneManager.LoadAsync("Battle");
        // Has to be set before the first step, or the scene could activate as soon as it is ready.
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            seen.Add(op.Progress);
        }
        // Loading adds 0.45 a step and stops at 0.9 after two steps. The remaining part up to 1 is
        // given only on activation.
        Assert.Equal([0.45f, 0.9f, 0.9f, 0.9f, 0.9f], seen);
        Assert.False(op.IsDone);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        Assert.Same(SceneManager.ActiveScene, op.Scene);
    }

    [Fact]
    public void A_direct_load_answers_a_held_background_load_of_the_same_scene()
    {
        _host.Load("Home");
        var op = SceneManager.LoadAsync("Battle");
        op.AllowSceneActivation = false;
        _host.Step(3);
        op.AllowSceneActivation = true;
        // The held load is now allowed and a direct load asks for the same scene. One build must
        // serve both, so the operation ends up holding the active scene and "awake Battle" appears
        // once.
        SceneManager.Load("Battle");
        _host.Step(3);
        Assert.True(op.IsDone);
        Assert.Same(SceneManager.ActiveScene, op.Scene);
        Assert.Equal(1, _log.Count(l => l == "awake Battle"));
    }

    [Fact]
    public void A_cancelled_background_load_never_builds_and_no_longer_holds_up_the_loads_after_it()
    {
        _host.Load("Home");
        var held = SceneManager.LoadAsync("Battle");
        held.AllowSceneActivation = false;
        _host.Step(3);
        var next = SceneManager.LoadAsync("Home");
        _host.Step(3);
        Assert.Equal(0f, next.Progress);           // behind the held load

        held.Cancel();
        // Allowing activation after the cancel must not revive the load; otherwise "Battle" would
        // be built in the steps that follow.
        held.AllowSceneActivation = true;
        _host.Step(3);

        Assert.True(next.IsDone);
        Assert.True(held.IsCancelled);
        Assert.False(held.IsDone);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.Equal(0, _log.Count(l => l == "awake Battle"));
        // Once active, a load cannot be cancelled.
        next.Cancel();
        Assert.False(next.IsCancelled);
    }

    [Fact]
    public void Objects_marked_to_survive_keep_living_across_loads()
    {
        _host.Load("Home");
        var manager = new SceneObject("GameManager");
        var child = new SceneObject("Child", manager);
        var probe = child.Add<Probe>();
        probe.Log = _log;
        probe.Tag = "manager";
        // The mark is put on a component of the child, yet it carries the root along: the manager
        // itself must end up in the persistent scene.
        EngineObject.DontDestroyOnLoad(probe);

        _host.Load("Battle");
        _host.Load("Home");
        Assert.True(manager);
        Assert.True(child.ActiveInHierarchy);
        Assert.Same(_host.Loop.Scenes.PersistentScene, manager.Scene);
        Assert.DoesNotContain("destroy manager", _log);
        Assert.Contains(probe, EngineObject.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Unknown_scenes_are_refused_and_a_failing_builder_is_logged()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.Load("Nowhere"));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadAsync(42));
        _host.Register("Broken", 5, () => throw new InvalidOperationException("layout failed"));
        // The builder's exception does not leave Load. It becomes an error entry, and the scene is
        // active all the same.
        _host.Load("Broken");
        Assert.Equal("Broken", SceneManager.ActiveScene.Name);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("layout failed"));
    }
}
