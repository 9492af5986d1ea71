namespace Brigade.Engine;

/// <summary>A loaded set of root objects. Scenes are built in code by the builder they were registered with.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => RootTransforms.Count;

    public SceneObject[] GetRootObjects()
    {
        var roots = new SceneObject[RootTransforms.Count];
        for (var i = 0; i < roots.Length; i++) roots[i] = RootTransforms[i].SceneObject;
        return roots;
    }

    /// <summary>The root object with that name, or the object at a slash-separated path below it.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in RootTransforms)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root.SceneObject;
            var found = root.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.OwnerScene = this;
        RootTransforms.Add(obj.Transform);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        RootTransforms.Remove(obj.Transform);
        if (ReferenceEquals(obj.OwnerScene, this)) obj.OwnerScene = null;
    }

    public override string ToString() => Name;
}
