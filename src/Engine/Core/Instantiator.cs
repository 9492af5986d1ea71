/*
 * Copies an object tree in two passes inside one deferred batch of the engine loop. CopyTree first
 * builds the objects and shallow component clones, recording each source and its copy in a map
 * shared by the whole operation. RemapFields then walks the fields of each clone and swaps
 * references through that map. Only when the batch ends do the new components wake up, so their
 * Awake sees finished fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brigade.Engine;

/// <summary>
/// Deep copy of an object tree. Component fields that point into the copied tree (objects, transforms,
/// components, arrays and lists of them, delegates bound to them) are pointed at the copies; fields that
/// point outside keep their target.
/// </summary>
internal static class Instantiator
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo CloneMemberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException("A destroyed object cannot be copied.", nameof(template));
        var loop = template.EngineLoop;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(SceneComponent source, SceneComponent copy)>();
        // Components added while the batch is open are held back. The finally block closes it even
        // when copying throws; otherwise the batch would stay on the loop's stack and collect
        // components added later.
        var batch = loop.BeginDeferred();
        try
        {
            var root = CopyTree(template, parent, map, copies, isRoot: true);
            // This waits until the whole tree is copied, because a component on the root may refer
            // to a child that CopyTree reaches later and that would not be in the map yet.
            foreach (var (_, copy) in copies) RemapFields(copy, map);
            return root;
        }
        finally
        {
            loop.EndDeferred(batch);
        }
    }

    public static T Clone<T>(T template, Transform? parent) where T : SceneComponent
    {
        var root = template.SceneObject;
        var copyRoot = Clone(root, parent);
        var index = root.Components.IndexOf(template);
        return (T)copyRoot.Components[index];
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map,
        List<(SceneComponent, SceneComponent)> copies, bool isRoot)
    {
        var inactive = !source.ActiveSelf;
        var copy = new SceneObject(source.Name, parent);
        // Set before any child exists so the subtree starts in its final activity.
        if (inactive) copy.SetActive(false);
        // A root copied without a parent has nothing to anchor to, so it takes the plain size and
        // position. Children, and a root given a parent, keep their anchors.
        CopyTransform(source.Transform, copy.Transform, keepAnchorsOnly: !isRoot || parent is not null);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            // MemberwiseClone runs no constructor and copies private fields too, so the clone
            // still shares lists and arrays with its source until RemapFields. ResetAfterCopy goes
            // before attaching, since it clears the lifecycle flags and the update slot.
            var clone = (SceneComponent)CloneMemberwise.Invoke(c, null)!;
            clone.ResetAfterCopy(copy);
            map[c] = clone;
            copies.Add((c, clone));
            copy.AttachComponent(clone);
        }
        foreach (var child in source.Transform.ChildList)
        {
            CopyTree(child.SceneObject, copy.Transform, map, copies, isRoot: false);
        }
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to, bool keepAnchorsOnly)
    {
        to.Pivot = from.Pivot;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from.UsesAnchors && keepAnchorsOnly && to.Parent is not null)
        {
            to.SetAnchors(from.AnchorMin, from.AnchorMax);
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
            // X and Y stay as the anchored layout left them; only the depth comes from the source.
            to.LocalPosition = new System.Numerics.Vector3(to.LocalPosition.X, to.LocalPosition.Y, from.LocalPosition.Z);
        }
        else
        {
            to.Size = from.Size;
            to.LocalPosition = from.LocalPosition;
        }
    }

    private static void RemapFields(SceneComponent copy, Dictionary<object, object> map)
    {
        // Private fields of base classes show up only on the type that declares them, hence the
        // walk. It stops before SceneComponent so that the owner and lifecycle state set by
        // ResetAfterCopy are left alone.
        for (var t = copy.GetType(); t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (var f in FieldCache.GetOrAdd(t, static type => type.GetFields(Fields)))
            {
                // Readonly fields of reference types are still handled, so a readonly list field
                // also gets its own copy.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var value = f.GetValue(copy);
                if (value is null) continue;
                var remapped = Remap(value, map);
                // Remap returns the same reference when there is nothing to replace, boxed values
                // included, so the field is written only after a real change.
                if (!ReferenceEquals(remapped, value)) f.SetValue(copy, remapped);
            }
        }
    }

    /// <summary>
    /// Recurses through arrays and lists, so nested collections are copied as well. The new
    /// collections are not entered in the map: two fields that share one list end up with separate
    /// lists. A type without a case here, such as a Dictionary, stays shared with the template.
    /// </summary>
    private static object Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case EngineObject or Transform:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case string:
                return value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
            {
                // Arrays are the component's own data: each copy gets its own, with references remapped.
                var clone = (Array)array.Clone();
                // Elements of a value type were already copied by Clone and are not searched for
                // references.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < clone.Length; i++)
                    {
                        var item = clone.GetValue(i);
                        if (item is not null) clone.SetValue(Remap(item, map), i);
                    }
                }
                return clone;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                // For a list holding a child of the tree and an object outside it, the new list
                // holds the child's copy and the same outside object, in the same order.
                foreach (var item in list) clone.Add(item is null ? null : Remap(item, map));
                return clone;
            }
            case IInstantiateRemap custom:
                return custom.CopyForInstantiate(o => o is null ? null : Remap(o, map));
            default:
                return value;
        }
    }

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // Each handler of a multicast delegate is judged by its own target. With one handler
            // on a copied component and one on an outside object, the first is rebound to the copy
            // and the second is kept. Static handlers have no target and are kept too.
            if (p.Target is not null && map.TryGetValue(p.Target, out var target))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                changed = true;
            }
            else
            {
                result[i] = p;
            }
        }
        // Combining in invocation order keeps the order in which the handlers run.
        return changed ? Delegate.Combine(result)! : d;
    }
}
