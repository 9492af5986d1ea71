using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A container that places its active children inside its rectangle, less its padding. It can take its
/// size from its content (<see cref="FitWidth"/>, <see cref="FitHeight"/>) or keep the one it is given
/// (by the builder or by anchors to its parent). It lays out when it wakes and again whenever a child
/// comes, goes, is shown or hidden or changes size, or its own size changes; checking costs a pass over
/// the children's sizes and allocates nothing. Children's positions are the container's: a child that
/// must stay where it is is marked with <see cref="LayoutElement.IgnoreLayout"/>.
/// </summary>
public abstract class LayoutGroup : SceneComponent
{
    Padding _padding;
    Alignment _alignment = Alignment.Center;
    bool _fitWidth;
    bool _fitHeight;
    int _signature;
    bool _laidOut;
    bool _laying;

    public Padding Padding
    {
        get => _padding;
        set => Change(ref _padding, value);
    }

    /// <summary>Where the children sit when they leave room over.</summary>
    public Alignment ChildAlignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    /// <summary>The width is the children's plus the padding.</summary>
    public bool FitWidth
    {
        get => _fitWidth;
        set => Change(ref _fitWidth, value);
    }

    /// <summary>The height is the children's plus the padding.</summary>
    public bool FitHeight
    {
        get => _fitHeight;
        set => Change(ref _fitHeight, value);
    }

    /// <summary>How many times the children have been placed; a layout that settled stays put.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The size the children and the padding take, whatever the present size.</summary>
    public abstract Vector2 Measure();

    /// <summary>Places the children in the rectangle (local units).</summary>
    protected abstract void Arrange(Rect rect);

    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _laidOut = false;
    }

    /// <summary>Lays out at once (the children and the containers among them), without waiting for the frame's check.</summary>
    public void LayoutNow()
    {
        if (_laying)
            return;
        _laying = true;
        var before = Transform.Size;
        try
        {
            if (_fitWidth || _fitHeight)
            {
                var content = Measure();
                var size = new Vector2(_fitWidth ? content.X : before.X, _fitHeight ? content.Y : before.Y);
                if (size != before)
                    Transform.Size = size;
            }
            Arrange(Transform.LocalRect);
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (Takes(children[i]) && children[i].SceneObject.GetComponent<LayoutGroup>() is { Enabled: true } inner)
                    inner.LayoutNow();
            }
            LayoutCount++;
            _signature = Signature();
            _laidOut = true;
        }
        finally
        {
            _laying = false;
        }
        // A container that sized itself to its content has moved its neighbours in an outer container.
        if (Transform.Size != before && Transform.Parent?.SceneObject.GetComponent<LayoutGroup>() is { Enabled: true, _laying: false } outer)
            outer.LayoutNow();
    }

    protected override void Awake() => LayoutNow();

    protected override void OnEnable() => _laidOut = false;

    protected override void LateUpdate()
    {
        if (!_laidOut || Signature() != _signature)
            LayoutNow();
    }

    int Signature()
    {
        var hash = new HashCode();
        hash.Add(Transform.Size);
        hash.Add(Transform.Pivot);
        var children = Transform.Children;
        hash.Add(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            hash.Add(child.SceneObject.ActiveSelf);
            hash.Add(child.Size);
            hash.Add(child.Pivot);
            if (child.SceneObject.GetComponent<LayoutElement>() is { } element)
            {
                hash.Add(element.IgnoreLayout);
                hash.Add(element.Flexible);
                hash.Add(element.Offset);
            }
        }
        return hash.ToHashCode();
    }

    /// <summary>Whether the container places this child: it is shown and not set apart.</summary>
    protected static bool Takes(Transform child)
        => child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    /// <summary>The size a child asks for: a container sized by its content asks for that, anything else for its own size.</summary>
    protected static Vector2 PreferredSize(Transform child)
    {
        var size = child.Size;
        if (child.SceneObject.GetComponent<LayoutGroup>() is { Enabled: true } group && (group._fitWidth || group._fitHeight))
        {
            var content = group.Measure();
            if (group._fitWidth)
                size.X = content.X;
            if (group._fitHeight)
                size.Y = content.Y;
        }
        return size;
    }

    protected static float Flexible(Transform child) => child.SceneObject.GetComponent<LayoutElement>()?.Flexible ?? 0;

    /// <summary>Puts a child's rectangle at <paramref name="min"/> (its lower-left corner) with the given size.</summary>
    protected static void Place(Transform child, Vector2 min, Vector2 size)
    {
        if (child.Size != size)
            child.Size = size;
        var at = min + size * child.Pivot;
        if (child.SceneObject.GetComponent<LayoutElement>() is { } element)
            at += element.Offset;
        var p = child.LocalPosition;
        if (p.X != at.X || p.Y != at.Y)
            child.LocalPosition = new Vector3(at, p.Z);
    }
}
