/*
 * Checks when the engine calls a component's hooks: on creation, in each frame, on switching on
 * and off, on focus changes and on destruction. Recorder writes the hooks it gets into Calls, so a
 * test acts, steps the host and compares the list in order; Thrower fails in Update to show that
 * others go on. Adding a component or switching an object takes effect at once, while Start, the
 * updates and destruction wait for a step. The host is created with the test instance, because a
 * SceneObject needs a current loop.
 */
namespace Brigade.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : SceneComponent
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs inside Update, after the call is noted, so a test can act in the middle of a frame.
        /// </summary>
        public Action? OnUpdate;

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");

        protected override void OnApplicationFocus(bool focused) => Calls.Add("Focus " + focused);
    }

    private sealed class Thrower : SceneComponent
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Component_on_active_object_runs_the_whole_lifecycle_in_order()
    {
        var obj = new SceneObject("Thing");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _host.Step(2);
        // Start comes once, just before the first Update, so two steps give one Start and two
        // update pairs.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        EngineObject.Destroy(obj);
        // Destroy only marks the object: it still counts as true and gets one more full frame
        // before it is torn down.
        Assert.True(obj);
        _host.Step();
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.False(obj);
        // Comparison with null is overloaded for engine objects, so a destroyed one equals null
        // although the variable still holds it.
        Assert.True(obj == null);
        Assert.True(r == null);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_before_its_first_update()
    {
        var host = new SceneObject("Host").AddComponent<Recorder>();
        Recorder? added = null;
        host.OnUpdate = () =>
        {
            // The host updates in both frames, and ??= keeps the second from creating another
            // object.
            added ??= new SceneObject("Late").AddComponent<Recorder>();
        };
        _host.Step();
        Assert.NotNull(added);
        // The new component has woken within the running frame but gets neither Start nor
        // LateUpdate in it.
        Assert.Equal(["Awake", "OnEnable"], added.Calls);
        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], added.Calls);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_first_activation_and_toggles_enable()
    {
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child", parent);
        var r = child.AddComponent<Recorder>();
        _host.Step();
        Assert.Empty(r.Calls);
        // ActiveSelf is the object's own switch; ActiveInHierarchy also needs its parents to be
        // on.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        _host.Step();
        parent.SetActive(false);
        parent.SetActive(true);
        // Switching off and on again repeats OnDisable and OnEnable, but not Awake or Start.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable"], r.Calls);
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_start_waits_for_enable()
    {
        var r = new SceneObject("Thing").AddComponent<Recorder>();
        r.Enabled = false;
        _host.Step(3);
        // The component was enabled when added, so the first two hooks had run before it was
        // switched off; three steps then add nothing.
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
        r.Enabled = true;
        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_component_alone_leaves_the_object()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        var childRecorder = child.AddComponent<Recorder>();
        var keep = parent.AddComponent<Recorder>();
        var gone = parent.AddComponent<Recorder>();

        EngineObject.Destroy(gone);
        _host.Step();
        Assert.True(parent);
        Assert.Same(keep, parent.GetComponent<Recorder>());
        // The two are keep and childRecorder, so the search includes the object it starts from.
        Assert.Equal(2, parent.GetComponentsInChildren<Recorder>().Length);
        Assert.Equal("OnDestroy", gone.Calls[^1]);

        EngineObject.Destroy(parent);
        _host.Step();
        Assert.False(child);
        // Only the last two entries are compared, because the child also recorded its frames
        // before.
        Assert.Equal(["OnDisable", "OnDestroy"], childRecorder.Calls[^2..]);
        Assert.Empty(_host.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        // The failing object is created first, so that, with updates in creation order, an
        // exception ending the round would also stop the good one.
        new SceneObject("Bad").AddComponent<Thrower>();
        var r = new SceneObject("Good").AddComponent<Recorder>();
        _host.Step(2);
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Focus_changes_reach_live_components_only()
    {
        var live = new SceneObject("Live").AddComponent<Recorder>();
        var hidden = new SceneObject("Hidden");
        var off = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        _host.SetFocus(false);
        _host.SetFocus(true);
        // Filtered, because Calls also holds the hooks from creation.
        Assert.Equal(["Focus False", "Focus True"], live.Calls.Where(c => c.StartsWith("Focus")));
        Assert.DoesNotContain(off.Calls, c => c.StartsWith("Focus"));
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void Find_by_type_searches_loaded_scenes_and_skips_inactive_unless_asked()
    {
        var a = new SceneObject("A").AddComponent<Recorder>();
        var b = new SceneObject("B");
        var hidden = b.AddComponent<Recorder>();
        b.SetActive(false);
        Assert.Same(a, EngineObject.FindObjectOfType<Recorder>());
        Assert.Equal([a], EngineObject.FindObjectsOfType<Recorder>());
        Assert.Equal([a, hidden], EngineObject.FindObjectsOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Each_host_has_its_own_objects_and_a_disposed_host_is_no_longer_reached()
    {
        var mine = new SceneObject("Mine");
        // A new host makes its own loop current, so Theirs goes to it and not to the host of the
        // test.
        using (var other = new HeadlessHost())
        {
            var theirs = new SceneObject("Theirs");
            Assert.Same(theirs, other.Find("Theirs"));
            Assert.Null(other.Find("Mine"));
            Assert.Same(mine, _host.Find("Mine"));
            Assert.Null(_host.Find("Theirs"));
        }
        // Disposing the inner host leaves no loop current rather than bringing back the outer one,
        // which is why creating an object then throws.
        Assert.Null(EngineLoop.Current);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("Nowhere"));
        // Stepping a host makes its loop current again.
        _host.Step();
        Assert.Same(_host.Loop, EngineLoop.Current);
    }
}
