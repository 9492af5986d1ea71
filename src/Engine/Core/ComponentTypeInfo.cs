/*
 * Works out by reflection, once per component type, which update callbacks and roles the type has,
 * and shares the result between its instances. SceneComponent.Bind fetches the entry through Of,
 * and EngineLoop reads the flags to decide what joins its update list. Method lookups by name are
 * filled in on demand for delayed calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brigade.Engine;

/// <summary>What the frame loop needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly Type _type;
    private readonly ConcurrentDictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);

    private ComponentTypeInfo(Type type)
    {
        _type = type;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        IsDrawable = typeof(IDrawable).IsAssignableFrom(type);
        IsGraphic = typeof(Graphic).IsAssignableFrom(type);
        IsGroupOrMask = type == typeof(CanvasGroup) || type == typeof(RectMask);
    }

    public bool IsGraphic { get; }

    /// <summary>Canvas groups and masks change how the walk treats everything below them.</summary>
    public bool IsGroupOrMask { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool IsDrawable { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // A callback that no subclass overrides reports SceneComponent as its declaring type, so
        // the empty base method counts as absent.
        var m = type.GetMethod(name, InstanceMembers, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneComponent);
    }

    public MethodInfo? FindParameterlessMethod(string name) => _methods.GetOrAdd(name, n =>
    {
        // Reflection on a derived type leaves out private methods of its bases, so each level is
        // searched by itself. A match that returns a value is passed over and the search goes on
        // upwards.
        for (var t = _type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            var m = t.GetMethod(n, InstanceMembers | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    });
}
