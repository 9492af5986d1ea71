namespace Brigade.Engine;

/// <summary>The scene table of one engine loop: registration, loading, the active scene and the persistent scene.</summary>
public sealed class SceneSystem
{
    /// <summary>Frames an asynchronous load spends preparing before it can activate.</summary>
    private const int PrepareFrames = 2;

    private readonly EngineLoop _loop;
    private readonly Dictionary<string, Registration> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Registration> _byIndex = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private readonly List<Scene> _loaded = new(2);
    private Registration? _pendingLoad;
    private Scene? _building;

    internal SceneSystem(EngineLoop loop)
    {
        _loop = loop;
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        RefreshLoaded();
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads; drawn after the active scene.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes in draw order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal Scene CreationScene => _building ?? ActiveScene;

    /// <summary>Raised after a scene is built and its objects are awake.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, int buildIndex, Action builder) => Register(name, buildIndex, _ => builder());

    public void Register(string name, int buildIndex, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(builder);
        var reg = new Registration(name, buildIndex, builder);
        _byName[name] = reg;
        _byIndex[buildIndex] = reg;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public int SceneCountInBuildSettings => _byIndex.Count;

    /// <summary>Replaces the active scene: at the end of the current frame, or at once between frames.</summary>
    public void Load(string name) => Load(Lookup(name));

    public void Load(int buildIndex) => Load(Lookup(buildIndex));

    public SceneLoadOperation LoadAsync(string name) => LoadAsync(Lookup(name));

    public SceneLoadOperation LoadAsync(int buildIndex) => LoadAsync(Lookup(buildIndex));

    public void Reload()
    {
        if (_byName.TryGetValue(ActiveScene.Name, out var reg)) Load(reg);
        else throw new InvalidOperationException($"The active scene '{ActiveScene.Name}' is not registered and cannot be reloaded.");
    }

    private Registration Lookup(string name)
        => _byName.TryGetValue(name, out var r) ? r : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    private Registration Lookup(int index)
        => _byIndex.TryGetValue(index, out var r) ? r : throw new ArgumentException($"No scene has build index {index}.", nameof(index));

    private void Load(Registration reg)
    {
        if (_loop.InFrame) _pendingLoad = reg;
        else ActivateAndSettle(reg);
    }

    /// <summary>
    /// A direct load also answers background loads of the same scene still waiting, so a scene that is
    /// both loaded in the background and then directly is built once.
    /// </summary>
    private void ActivateAndSettle(Registration reg)
    {
        var scene = Activate(reg);
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (op.IsCancelled) { _asyncLoads.RemoveAt(i--); continue; }
            if (op.SceneName != reg.Name) continue;
            _asyncLoads.RemoveAt(i--);
            op.Finish(scene);
        }
    }

    private SceneLoadOperation LoadAsync(Registration reg)
    {
        var op = new SceneLoadOperation(reg.Name);
        _asyncLoads.Add(op);
        op.Registration = reg;
        return op;
    }

    internal void EndOfFrame()
    {
        if (_pendingLoad is { } reg)
        {
            _pendingLoad = null;
            ActivateAndSettle(reg);
        }
        while (_asyncLoads.Count > 0 && _asyncLoads[0].IsCancelled) _asyncLoads.RemoveAt(0);
        if (_asyncLoads.Count == 0) return;
        // One background load at a time, in the order they were asked for.
        var op = _asyncLoads[0];
        if (op.FramesPrepared < PrepareFrames)
        {
            op.FramesPrepared++;
            op.Progress = 0.9f * op.FramesPrepared / PrepareFrames;
        }
        if (op.FramesPrepared >= PrepareFrames && op.AllowSceneActivation)
        {
            _asyncLoads.RemoveAt(0);
            var scene = Activate(op.Registration!);
            op.Finish(scene);
        }
    }

    private Scene Activate(Registration reg)
    {
        var old = ActiveScene;
        // Old objects go first so their OnDestroy runs before the new scene wakes up. Objects made
        // during those OnDestroy calls land in the old scene too and get one more pass, no more.
        for (var pass = 0; pass < 2 && old.RootTransforms.Count > 0; pass++)
        {
            foreach (var root in old.GetRootObjects()) _loop.DestroyNow(root);
        }
        old.IsLoaded = false;
        foreach (var straggler in old.GetRootObjects()) straggler.RefreshActive();
        var scene = new Scene(reg.Name, reg.BuildIndex) { IsLoaded = true };
        ActiveScene = scene;
        RefreshLoaded();
        _building = scene;
        var batch = _loop.BeginDeferred();
        try
        {
            reg.Builder(scene);
        }
        catch (Exception ex)
        {
            _loop.Log.LogError($"Building scene '{reg.Name}' failed: {ex}");
        }
        finally
        {
            _building = null;
            _loop.EndDeferred(batch);
        }
        Loaded?.Invoke(scene);
        return scene;
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (ReferenceEquals(root.OwnerScene, PersistentScene)) return;
        root.OwnerScene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.RefreshActive();
    }

    private void RefreshLoaded()
    {
        _loaded.Clear();
        _loaded.Add(ActiveScene);
        _loaded.Add(PersistentScene);
    }

    internal sealed record Registration(string Name, int BuildIndex, Action<Scene> Builder);
}
