namespace Brigade.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : SceneComponent
    {
        public readonly List<string> Calls = new();

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void Update() => Calls.Add("Update");

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");

        protected override void OnApplicationFocus(bool focused) => Calls.Add("Focus " + focused);
    }

    [Fact]
    public void Component_on_active_object_runs_the_whole_lifecycle_in_order()
    {
        var obj = new SceneObject("Thing");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _host.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        EngineObject.Destroy(obj);
        Assert.Empty(r.Calls);
        Assert.True(obj);
        _host.Step();
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.False(obj);
        Assert.True(obj == null);
    }
}
