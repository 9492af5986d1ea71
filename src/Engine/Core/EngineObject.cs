using System.Runtime.CompilerServices;

namespace Brigade.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and is false
/// in a condition, so components can hold references to objects that may be destroyed under them.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    private protected EngineObject(string name) => _name = name;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aGone = a is null || a.IsDestroyed;
        var bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => _name;

    /// <summary>Copies an object tree with its components; references inside the tree point to the copies.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
        => Instantiator.Clone(template, parent);

    /// <summary>Copies the object tree of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : SceneComponent
        => Instantiator.Clone(template, parent);

    /// <summary>Destroys the object (with its children) or the component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Loop.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Loop.DestroyNow(obj);
    }

    /// <summary>Moves a root object (or the root of the given object) into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            SceneComponent c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can survive scene loads.", nameof(obj)),
        };
        so.Loop.Scenes.MoveToPersistent(so.Transform.Root.SceneObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineLoop.Require().FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineLoop.Require().FindObjectsOfType<T>(includeInactive);

    internal abstract EngineLoop Loop { get; }
}
