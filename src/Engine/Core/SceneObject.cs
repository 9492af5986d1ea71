/*
 * Ties a name, a Transform and a component list into one node of the scene tree. The parent and
 * child links live in Transform, so code here walks Transform.Parent upwards and
 * Transform.ChildList downwards. ActiveInHierarchy is a cached result: SetActive and
 * Transform.SetParent call RefreshActive, which recomputes it from the parent's cached value and
 * passes a change on to components and children. Components enter through AttachComponent, and the
 * lookups skip destroyed ones still in the list. MarkDestroyed flags a whole subtree, after which
 * activation, reparenting and new components are refused.
 */
namespace Brigade.Engine;

/// <summary>An object in a scene: a name, an active flag, a transform and a list of components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<SceneComponent> Components = new();
    private readonly EngineLoop _loop;
    private bool _activeSelf = true;
    internal Scene? OwnerScene;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the scene being built (else the active scene).</summary>
    public SceneObject(string name = "Object", Transform? parent = null) : base(name)
    {
        _loop = parent?.SceneObject._loop ?? EngineLoop.Require();
        Transform = new Transform(this);
        if (parent is not null)
        {
            Transform.AttachTo(parent, keepWorldPosition: false);
        }
        else
        {
            _loop.Scenes.CreationScene.AddRoot(this);
        }
        // Must follow the attachment above, since it reads the parent link or, for a root,
        // OwnerScene. The value is stored directly because there are no components to notify yet.
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public SceneObject(string name, SceneObject parent) : this(name, parent.Transform)
    {
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (that of its root).</summary>
    public Scene Scene => Transform.Root.SceneObject.OwnerScene ?? _loop.Scenes.ActiveScene;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, under active parents, in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    internal override EngineLoop Loop => _loop;

    internal EngineLoop EngineLoop => _loop;

    public void SetActive(bool value)
    {
        // Under an inactive parent only the flag is stored; RefreshActive then finds no change,
        // and the flag takes effect once the parent becomes active.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || IsDestroyed) return false;
        var parent = Transform.Parent;
        // Trusts the parent's cached flag instead of walking to the root, so a parent must be
        // updated before its children.
        if (parent is not null) return parent.SceneObject.ActiveInHierarchy;
        return OwnerScene is { IsLoaded: true };
    }

    /// <summary>Recomputes the active state of this subtree and delivers OnEnable/OnDisable where it changed.</summary>
    internal void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        // Stopping here also spares the subtree: with an unchanged flag, nothing changes below. If
        // A is switched off above an already inactive B, B returns here and B's children are not
        // visited.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // The new flag is stored first, so components and children read the updated state.
        // Counting by index tolerates a list that grows during the callbacks, where foreach would
        // throw.
        for (var i = 0; i < Components.Count; i++)
        {
            Components[i].RefreshLiveState();
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActive();
        }
    }

    /// <summary>Marks this subtree destroyed and inactive, before the components hear OnDisable and OnDestroy.</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        // Set without RefreshActive, so no component is notified from here; a later RefreshActive
        // computes false again and stops.
        ActiveInHierarchy = false;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.MarkDestroyed();
    }

    public T AddComponent<T>() where T : SceneComponent, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Short form of <see cref="AddComponent{T}"/> that layout code reads well with.</summary>
    public T Add<T>() where T : SceneComponent, new() => AddComponent<T>();

    public SceneComponent AddComponent(Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a scene component.", nameof(type));
        // Also accepts a non-public parameterless constructor, which the generic overload's new()
        // constraint does not.
        var c = (SceneComponent)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(SceneComponent c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        // The component is bound to its owner before it becomes visible in the list and before the
        // loop hears of it.
        c.Bind(this);
        Components.Add(c);
        _loop.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // The transform is not in Components, so it needs its own case; GetComponents has none and
        // does not return it. T may be an interface, and the earliest added match wins.
        if (typeof(T) == typeof(Transform)) return Transform as T;
        for (var i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable type.
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < Components.Count; i++)
        {
            if (!Components[i].IsDestroyed && Components[i] is T t) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Depth-first from this object, skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole branch, as nothing below an inactive object can be active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < Components.Count; i++)
        {
            if (!Components[i].IsDestroyed && Components[i] is T t) into.Add(t);
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores the active state.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Slash-separated names from the root, as used by <see cref="Transform.Find"/> and the headless host.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }
}
