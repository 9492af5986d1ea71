using System.Collections;

namespace Brigade.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls Awake once when the object is first active,
/// OnEnable/OnDisable as it becomes live or not, Start before the first Update, then Update and LateUpdate
/// every frame, and OnDestroy when it is destroyed.
/// </summary>
public abstract class SceneComponent : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;
    private Dictionary<string, Action>? _invokeTargets;

    internal bool Awoken;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal bool Deferred;
    internal int UpdateSlot = -1;
    internal List<Routine>? RunningRoutines;
    internal ComponentTypeInfo TypeInfo = null!;

    protected SceneComponent() : base("")
    {
    }

    public override string Name
    {
        get => _owner?.Name ?? GetType().Name;
        set
        {
            if (_owner is not null) _owner.Name = value;
        }
    }

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    internal override EngineLoop Loop => SceneObject.EngineLoop;

    /// <summary>A disabled component gets no Update and its routines stop; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is not null) RefreshLiveState();
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and awake.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Bind(SceneObject owner)
    {
        _owner = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>Clears what a shallow copy carried over from its template.</summary>
    internal void ResetAfterCopy(SceneObject owner)
    {
        _owner = null;
        _invokeTargets = null;
        Awoken = Live = Started = StartQueued = Deferred = false;
        UpdateSlot = -1;
        RunningRoutines = null;
        IsDestroyed = false;
        OnCopied();
        _owner = owner;
    }

    /// <summary>Lets engine components drop per-instance state (such as running tweens) that a copy must not share.</summary>
    private protected virtual void OnCopied()
    {
    }

    /// <summary>Brings Awake/OnEnable/OnDisable up to date with the enabled flag and the object's activity.</summary>
    internal void RefreshLiveState()
    {
        if (_owner is null || Deferred) return;
        var loop = _owner.EngineLoop;
        if (!Awoken && !IsDestroyed && _owner.ActiveInHierarchy)
        {
            Awoken = true;
            loop.Call(this, LifecycleCall.Awake);
        }
        var shouldLive = !IsDestroyed && _enabled && Awoken && _owner.ActiveInHierarchy;
        if (shouldLive && !Live)
        {
            Live = true;
            loop.OnBecameLive(this);
            loop.Call(this, LifecycleCall.OnEnable);
        }
        else if (!shouldLive && Live)
        {
            Live = false;
            loop.OnStoppedLive(this);
            StopAllRoutines();
            loop.Call(this, LifecycleCall.OnDisable);
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    internal void Dispatch(LifecycleCall call, bool focus = false)
    {
        switch (call)
        {
            case LifecycleCall.Awake: Awake(); break;
            case LifecycleCall.OnEnable: OnEnable(); break;
            case LifecycleCall.Start: Start(); break;
            case LifecycleCall.Update: Update(); break;
            case LifecycleCall.LateUpdate: LateUpdate(); break;
            case LifecycleCall.OnDisable: OnDisable(); break;
            case LifecycleCall.OnDestroy: OnDestroy(); break;
            case LifecycleCall.OnApplicationFocus: OnApplicationFocus(focus); break;
        }
    }

    // ---- routines ----

    /// <summary>Runs the routine to its first yield now, then once per frame; it stops when this component stops.</summary>
    public Routine StartRoutine(IEnumerator routine) => Loop.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    /// <summary>Stops the running routine whose outermost iterator is this one.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is null || RunningRoutines is null) return;
        for (var i = RunningRoutines.Count - 1; i >= 0; i--)
        {
            if (i < RunningRoutines.Count && RunningRoutines[i].IsRootedIn(routine)) RunningRoutines[i].Stop();
        }
    }

    public void StopAllRoutines()
    {
        var list = RunningRoutines;
        if (list is null) return;
        while (list.Count > 0) list[^1].Stop();
    }

    // ---- delayed calls ----

    /// <summary>Calls the parameterless method of this component with that name after the delay (frame clock).</summary>
    public void Invoke(string methodName, float delay) => Loop.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after the delay, then every <paramref name="repeatRate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => Loop.DelayedCalls.Schedule(this, methodName, delay, Math.Max(0f, repeatRate));

    public void CancelInvoke() => Loop.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Loop.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking() => Loop.DelayedCalls.IsPending(this, null);

    public bool IsInvoking(string methodName) => Loop.DelayedCalls.IsPending(this, methodName);

    /// <summary>The bound delegate of a method, made once per component and name so repeated calls do not allocate.</summary>
    internal Action? ResolveInvokeTarget(string methodName)
    {
        _invokeTargets ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_invokeTargets.TryGetValue(methodName, out var action)) return action;
        var method = TypeInfo.FindParameterlessMethod(methodName);
        if (method is null) return null;
        action = method.CreateDelegate<Action>(this);
        _invokeTargets[methodName] = action;
        return action;
    }

    // ---- component access on the owner ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : SceneComponent, new() => SceneObject.AddComponent<T>();
}
