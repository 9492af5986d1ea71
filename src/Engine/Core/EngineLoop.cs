namespace Brigade.Engine;

/// <summary>
/// One engine: its scenes, clock, input, routines, delayed calls and tweens, and the frame loop that runs them.
/// The window backend and the headless host both drive <see cref="Step"/>; nothing here knows which one it is.
/// </summary>
public sealed class EngineLoop
{
    // The static facades (Time, Input, SceneManager, ...) reach the loop of the thread they run on; every
    // frame and every host call makes its loop current, so hosts in parallel tests do not see each other.
    [ThreadStatic]
    private static EngineLoop? t_current;

    private readonly List<SceneComponent> _updatables = new();
    private readonly List<SceneComponent> _pendingStart = new();
    private readonly List<List<SceneComponent>> _deferStack = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private SceneComponent[] _iteration = new SceneComponent[64];
    private PreferenceStore? _preferences;
    private bool _fullScreen;

    public EngineLoop(EngineLoopOptions? options = null)
    {
        options ??= new EngineLoopOptions();
        DataFolder = options.DataFolder ?? Persistence.ProcessDataFolder;
        Log = options.Log ?? new DebugLog(options.LogToFile ? System.IO.Path.Combine(DataFolder, "log.txt") : null);
        MaxDeltaTime = options.MaxDeltaTime;
        Clock = new FrameClock();
        Camera = new Camera(options.ScreenWidth, options.ScreenHeight);
        App = new ApplicationState(this);
        Input = new InputState();
        Events = new EventSystem(this);
        Scenes = new SceneSystem(this);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Tweens = new TweenSystem(this);
        MakeCurrent();
    }

    public static EngineLoop? Current => t_current;

    public static EngineLoop Require()
        => t_current ?? throw new InvalidOperationException("No engine loop runs on this thread: start a window or a HeadlessHost first.");

    public FrameClock Clock { get; }

    public Camera Camera { get; }

    public ApplicationState App { get; }

    public InputState Input { get; }

    public EventSystem Events { get; }

    public SceneSystem Scenes { get; }

    public TweenSystem Tweens { get; }

    public DebugLog Log { get; }

    internal RoutineRunner Routines { get; }

    internal DelayedCallScheduler DelayedCalls { get; }

    /// <summary>Longer frames are shortened to this, so a stall does not throw animations and timers far ahead.</summary>
    public float MaxDeltaTime { get; set; }

    /// <summary>Where this loop keeps its files (preferences, log, the game's own files).</summary>
    public string DataFolder { get; set; }

    public PreferenceStore Preferences
        => _preferences ??= new PreferenceStore(System.IO.Path.Combine(DataFolder, PreferenceStore.DefaultFileName), Log);

    public bool InFrame { get; private set; }

    /// <summary>The platform watches this to switch modes; it tells the loop the real state with <see cref="SetFullScreen"/>.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            FullScreenRequested?.Invoke(value);
        }
    }

    public event Action<bool>? FullScreenRequested;

    /// <summary>The window of a windowed run, or null (the headless host has none).</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>
    /// How large screen-space UI is drawn against the window height: 1 fits the 1920x1080 reference to the
    /// window; 1.5 draws every control half as large again (the canvases then hold fewer reference pixels).
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
            if (v == _interfaceScale) return;
            _interfaceScale = v;
            Canvas.RefreshAll(this);
        }
    }

    public void SetFullScreen(bool value) => _fullScreen = value;

    private float _interfaceScale = 1f;

    public void MakeCurrent() => t_current = this;

    /// <summary>Leaves no loop current on this thread if this one is, so a finished host is not reached by accident.</summary>
    public void ReleaseCurrent()
    {
        if (ReferenceEquals(t_current, this)) t_current = null;
    }

    /// <summary>
    /// One frame: input, event routing, Start, Update, routines and delayed calls, tweens, LateUpdate,
    /// end-of-frame destroys and scene loads, then drawing when a renderer is given.
    /// </summary>
    public void Step(float deltaTime, IRenderer? renderer = null)
    {
        MakeCurrent();
        if (InFrame) throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        if (float.IsNaN(deltaTime) || deltaTime < 0) deltaTime = 0;
        if (deltaTime > MaxDeltaTime) deltaTime = MaxDeltaTime;
        InFrame = true;
        try
        {
            Clock.Advance(deltaTime);
            Input.BeginFrame();
            Events.Process();
            RunStarts();
            RunUpdates(LifecycleCall.Update);
            Routines.Tick();
            DelayedCalls.Tick();
            Tweens.Tick(Clock.DeltaTime);
            RunUpdates(LifecycleCall.LateUpdate);
            ProcessDestroys();
            Scenes.EndOfFrame();
            ProcessDestroys();
        }
        finally
        {
            InFrame = false;
        }
        if (renderer is not null) Draw(renderer);
    }

    /// <summary>Draws the loaded scenes depth-first in sibling order, later siblings on top.</summary>
    public void Draw(IRenderer renderer)
    {
        MakeCurrent();
        DrawWalker.Draw(this, renderer);
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public SceneObject? RaycastScreen(System.Numerics.Vector2 screenPoint)
        => DrawWalker.HitTest(this, Camera.ScreenToWorld(screenPoint));

    /// <summary>Adds every object under a world point that takes the pointer or has a collider, topmost first.</summary>
    public void OverlapPoint(System.Numerics.Vector2 worldPoint, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        DrawWalker.OverlapPoint(this, worldPoint, results);
    }

    public void SetScreenSize(int width, int height)
    {
        Camera.SetScreenSize(width, height);
        Canvas.RefreshAll(this);
    }

    /// <summary>Tells every live component that the application gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        MakeCurrent();
        if (App.IsFocused == focused) return;
        App.SetFocused(focused);
        var count = Snapshot(AllLive());
        for (var i = 0; i < count; i++)
        {
            var c = _iteration[i];
            _iteration[i] = null!;
            if (c.Live) Call(c, LifecycleCall.OnApplicationFocus, focused);
        }
    }

    /// <summary>Saves preferences and lets the platform end; the loop can still be stepped afterwards.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        _preferences?.Save();
        Log.Flush();
    }

    private List<SceneComponent> AllLive()
    {
        var list = new List<SceneComponent>();
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootTransforms) root.SceneObject.CollectInChildren(list, includeInactive: false);
        }
        return list;
    }

    // ---- component bookkeeping ----

    internal void Call(SceneComponent c, LifecycleCall call, bool focus = false)
    {
        try
        {
            c.Dispatch(call, focus);
        }
        catch (Exception ex)
        {
            Log.LogError($"{call} of {c.GetType().Name} on '{SafePath(c)}' failed: {ex}");
        }
    }

    internal static string SafePath(SceneComponent c)
    {
        try
        {
            return c.SceneObject.Path;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    internal void OnComponentAdded(SceneComponent c)
    {
        // A layout reads and anchors to the canvas size right after adding it, before anything wakes up.
        if (c is Canvas canvas) canvas.FitToScreen(Camera);
        if (_deferStack.Count > 0)
        {
            c.Deferred = true;
            _deferStack[^1].Add(c);
            return;
        }
        c.RefreshLiveState();
    }

    /// <summary>Holds back Awake/OnEnable of components added until <see cref="EndDeferred"/>, so a builder can bind fields first.</summary>
    internal List<SceneComponent> BeginDeferred()
    {
        var batch = new List<SceneComponent>();
        _deferStack.Add(batch);
        return batch;
    }

    internal void EndDeferred(List<SceneComponent> batch)
    {
        _deferStack.Remove(batch);
        foreach (var c in batch) c.Deferred = false;
        foreach (var c in batch) c.RefreshLiveState();
    }

    internal void OnBecameLive(SceneComponent c)
    {
        if (c.TypeInfo.HasUpdate || c.TypeInfo.HasLateUpdate)
        {
            c.UpdateSlot = _updatables.Count;
            _updatables.Add(c);
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        if (c is Canvas canvas) canvas.FitToScreen(Camera);
    }

    internal void OnStoppedLive(SceneComponent c)
    {
        var slot = c.UpdateSlot;
        if (slot < 0) return;
        var last = _updatables.Count - 1;
        if (slot != last)
        {
            var moved = _updatables[last];
            _updatables[slot] = moved;
            moved.UpdateSlot = slot;
        }
        _updatables.RemoveAt(last);
        c.UpdateSlot = -1;
    }

    private int Snapshot(List<SceneComponent> source)
    {
        var n = source.Count;
        if (_iteration.Length < n) _iteration = new SceneComponent[Math.Max(n, _iteration.Length * 2)];
        source.CopyTo(_iteration);
        return n;
    }

    private void RunStarts()
    {
        // Components that become live during a Start wait for the next frame, like those enabled during Update.
        var n = Snapshot(_pendingStart);
        _pendingStart.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = _iteration[i];
            _iteration[i] = null!;
            c.StartQueued = false;
            if (!c.Live || c.Started) continue;
            c.Started = true;
            Call(c, LifecycleCall.Start);
        }
    }

    private void RunUpdates(LifecycleCall call)
    {
        var n = Snapshot(_updatables);
        for (var i = 0; i < n; i++)
        {
            var c = _iteration[i];
            _iteration[i] = null!;
            if (!c.Live || !c.Started) continue;
            if (call == LifecycleCall.Update ? !c.TypeInfo.HasUpdate : !c.TypeInfo.HasLateUpdate) continue;
            Call(c, call);
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj)
    {
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        // Destroys asked for inside OnDestroy are handled in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneComponent c:
                DestroyComponent(c);
                c.SceneObject.Components.Remove(c);
                break;
            case SceneObject o:
                o.MarkDestroyed();
                DestroyComponentsOf(o);
                o.Transform.DetachForDestroy();
                Events.Forget(o);
                break;
        }
    }

    private void DestroyComponentsOf(SceneObject o)
    {
        for (var i = 0; i < o.Components.Count; i++) DestroyComponent(o.Components[i]);
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) DestroyComponentsOf(children[i].SceneObject);
    }

    private void DestroyComponent(SceneComponent c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        c.RefreshLiveState();
        DelayedCalls.Cancel(c, null);
        if (c.Awoken) Call(c, LifecycleCall.OnDestroy);
    }

    // ---- finding ----

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootTransforms)
            {
                var found = root.SceneObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootTransforms) root.SceneObject.CollectInChildren(list, includeInactive);
        }
        return list.ToArray();
    }
}
