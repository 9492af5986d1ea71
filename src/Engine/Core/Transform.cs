/*
 * Keeps position, rotation and scale relative to the parent, and derives world values by walking
 * the parent chain on each read, so there is no world cache to invalidate. For an anchored
 * rectangle, the anchors, _anchoredPosition and _sizeDelta are the source, and ApplyAnchors turns
 * them into _localPosition and _size. SetSizeCore passes a new size on to anchored children, which
 * may recurse down the tree. _parent and the parent's ChildList must change together; a root is
 * listed by its scene instead. SetParent maintains both and then refreshes the active state.
 */
using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale of a scene object relative to its parent, its place among
/// its siblings, and its rectangle (size and pivot, optionally anchored to the parent's rectangle).
/// </summary>
public sealed class Transform
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    internal readonly List<Transform> ChildList = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _size = new(100, 100);
    private Vector2 _pivot = Centre;
    private bool _anchored;
    private Vector2 _anchorMin = Centre;
    private Vector2 _anchorMax = Centre;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta;

    // The tween currently driving each property, so a newer tween on the same property can end it.
    internal TweenCore? PositionTween;
    internal TweenCore? RotationTween;
    internal TweenCore? ScaleTween;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            // Works the offset back from the new position, or the next ApplyAnchors would undo the
            // move. With a 200x100 parent, centred pivots and both anchors at (1,1), the reference
            // point is (100,50), so a position of (90,40) stores (-10,-10).
            if (_anchored) _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReferencePoint();
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Position in world units.</summary>
    public Vector3 Position
    {
        get
        {
            if (_parent is null) return _localPosition;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), _parent.WorldMatrix);
            // Depth bypasses the 2D matrix: z values simply add up, unaffected by any parent's
            // scale.
            return new Vector3(p, _localPosition.Z + _parent.Position.Z);
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            // Goes through the LocalPosition setter afterwards, so an anchored rectangle keeps its
            // offset in step.
            var local = _parent.InverseTransformPoint(value);
            LocalPosition = new Vector3(local.X, local.Y, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => _parent is null ? _localRotation : _localRotation + _parent.Rotation;
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>Product of the scales up to the root (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
            if (_localRotation != 0) m *= Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
            // Scale and rotation leave the translation at zero, so adding the position here moves
            // the point last. Vectors multiply from the left, hence WorldMatrix puts the local
            // matrix before the parent's: local x 10 under a parent at x 5 with scale 2 lands at
            // 25.
            m.M31 += _localPosition.X;
            m.M32 += _localPosition.Y;
            return m;
        }
    }

    /// <summary>Local units of this transform to world units.</summary>
    public Matrix3x2 WorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), WorldMatrix);
        return new Vector3(p, local.Z + Position.Z);
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = InverseTransformPoint(new Vector2(world.X, world.Y));
        return new Vector3(p, world.Z - Position.Z);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // A zero scale on x or y anywhere up the chain makes the matrix singular; the result is
        // then the origin, not an exception.
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return Vector2.Zero;
        return Vector2.Transform(world, inv);
    }

    // ---- rectangle ----

    /// <summary>Size of the rectangle in this transform's local units (reference pixels under a canvas).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_anchored && _parent is not null)
            {
                // The size is stored as a difference from the anchor span: asking for 150 across a
                // span of 200 stores -50, and ApplyAnchors adds it back.
                _sizeDelta = value - AnchorSpan();
                ApplyAnchors();
            }
            else
            {
                SetSizeCore(value);
            }
        }
    }

    /// <summary>Point of the rectangle that sits at the local position: (0,0) lower left, (0.5,0.5) centre, (1,1) upper right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            // The anchor reference point depends on the pivot, so the position must be recomputed.
            // Without anchors the local position stays and the rectangle shifts around it.
            if (_anchored) ApplyAnchors();
        }
    }

    /// <summary>The rectangle in local units, around the pivot.</summary>
    public Rect LocalRect => new(-_size.X * _pivot.X, -_size.Y * _pivot.Y, _size.X, _size.Y);

    public bool UsesAnchors => _anchored;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetAnchors(value, _anchorMax);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetAnchors(_anchorMin, value);
    }

    /// <summary>Offset of the pivot from the point between the anchors that the pivot selects.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchored ? _anchoredPosition : new Vector2(_localPosition.X, _localPosition.Y);
        set
        {
            if (!_anchored)
            {
                LocalPosition = new Vector3(value, _localPosition.Z);
                return;
            }
            _anchoredPosition = value;
            ApplyAnchors();
        }
    }

    /// <summary>How much larger the rectangle is than the span between its anchors.</summary>
    public Vector2 SizeDelta
    {
        // Without anchors there is no span to compare with, so the delta is the size itself.
        get => _anchored ? _sizeDelta : _size;
        set
        {
            if (!_anchored)
            {
                Size = value;
                return;
            }
            _sizeDelta = value;
            ApplyAnchors();
        }
    }

    /// <summary>Anchors the rectangle to fractions of the parent's rectangle; it then follows the parent's size.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var pos = new Vector2(_localPosition.X, _localPosition.Y);
        var size = _size;
        _anchorMin = min;
        _anchorMax = max;
        _anchored = true;
        // Keep the rectangle where it is now; only its relation to the parent changes.
        _sizeDelta = size - AnchorSpan();
        // Both offsets are measured with the new anchors, so those must be assigned first. A child
        // 100 wide, centred in a parent 200 wide and anchored from 0 to 1, gets a delta of -100
        // and an offset of 0; when the parent grows to 300, the child becomes 200 wide.
        _anchoredPosition = pos - AnchorReferencePoint();
        ApplyAnchors();
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchored = true;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Places the pivot so that each margin lands on its own side. With a parent 200 wide,
        // centred pivots, left 10 and right 30, the width is 160 and the offset -10, so the child
        // runs from -90 to 70 inside -100 to 100.
        _anchoredPosition = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        ApplyAnchors();
    }

    /// <summary>
    /// Lower left corner of the parent's rectangle in the parent's local units, the space
    /// _localPosition is measured in.
    /// </summary>
    private Vector2 ParentMin() => _parent is null ? Vector2.Zero : -_parent._size * _parent._pivot;

    private Vector2 ParentSize() => _parent is null ? Vector2.Zero : _parent._size;

    private Vector2 AnchorSpan() => ParentSize() * (_anchorMax - _anchorMin);

    private Vector2 AnchorReferencePoint()
    {
        var min = ParentMin() + ParentSize() * _anchorMin;
        var max = ParentMin() + ParentSize() * _anchorMax;
        // The pivot picks the point between the anchors separately on x and y; when the anchors
        // coincide, the pivot makes no difference.
        return Vector2.Lerp(min, max, _pivot);
    }

    private void ApplyAnchors()
    {
        // Without a parent the stored offsets just wait; attaching with keepWorldPosition false
        // applies them.
        if (!_anchored || _parent is null) return;
        var p = AnchorReferencePoint() + _anchoredPosition;
        // Writes the field, because the LocalPosition setter would derive _anchoredPosition back
        // from this result. Depth is kept.
        _localPosition = new Vector3(p, _localPosition.Z);
        SetSizeCore(AnchorSpan() + _sizeDelta);
    }

    private void SetSizeCore(Vector2 value)
    {
        _size = value;
        for (var i = 0; i < ChildList.Count; i++)
        {
            // Children without anchors keep their position and size, so the update stops at them.
            // There is no shortcut for an unchanged size, so anchored children are always laid out
            // again.
            if (ChildList[i]._anchored) ChildList[i].ApplyAnchors();
        }
    }

    /// <summary>World positions of the rectangle's corners: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = WorldMatrix;
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>True when the world point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => ContainsWorldPoint(world, WorldMatrix);

    /// <summary>A point in the parent's units as a point in this transform's units, without a matrix inverse.</summary>
    internal Vector2 ParentToLocal(Vector2 p)
    {
        // Undoes LocalMatrix in reverse order: translation, rotation, then scale. With position
        // (10,0), rotation 90 and scale 1, the parent point (10,5) becomes (0,5) and then (5,0).
        var d = new Vector2(p.X - _localPosition.X, p.Y - _localPosition.Y);
        if (_localRotation != 0)
        {
            var (sin, cos) = MathF.SinCos(_localRotation * (MathF.PI / 180f));
            d = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        }
        return new Vector2(d.X / _localScale.X, d.Y / _localScale.Y);
    }

    internal bool ContainsWorldPoint(Vector2 world, in Matrix3x2 worldMatrix)
    {
        // A rectangle collapsed by a zero scale contains no point. Callers that already hold the
        // world matrix can pass it and avoid another walk up the parents.
        if (!Matrix3x2.Invert(worldMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(world, inv));
    }

    // ---- hierarchy ----

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // Rejects a cycle before anything is modified; a cycle would make each walk to the root
        // endless.
        if (parent is not null && parent.IsSelfOrDescendantOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        if (SceneObject.IsDestroyed) return;
        // Scene and world values are read through the parent chain, so both must be captured
        // before detaching. An object moved to the top level thus becomes a root of the scene it
        // was in.
        var scene = SceneObject.Scene;
        var world = (Position, Rotation, LossyScale);
        DetachForDestroy();
        if (parent is null)
        {
            scene.AddRoot(SceneObject);
        }
        else
        {
            _parent = parent;
            parent.ChildList.Add(this);
        }
        // Without keepWorldPosition the local values stay as they are, except that an anchored
        // rectangle is laid out against its new parent.
        if (keepWorldPosition) RestoreWorld(world);
        else if (_anchored) ApplyAnchors();
        // Comes last because the active state is computed from the new parent.
        SceneObject.RefreshActive();
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
        => SetParent(parent?.Transform, keepWorldPosition);

    /// <summary>
    /// Bare linking for a transform that has no parent and is not listed as a root: it neither
    /// detaches, checks for cycles nor refreshes the active state. The SceneObject constructor does
    /// that last step itself.
    /// </summary>
    internal void AttachTo(Transform parent, bool keepWorldPosition)
    {
        var world = keepWorldPosition ? (Position, Rotation, LossyScale) : default;
        _parent = parent;
        parent.ChildList.Add(this);
        if (keepWorldPosition) RestoreWorld(world);
        else if (_anchored) ApplyAnchors();
    }

    private void RestoreWorld((Vector3 position, float rotation, Vector3 scale) world)
    {
        Rotation = world.rotation;
        var parentScale = _parent?.LossyScale ?? Vector3.One;
        // Divides out the parent's scale, so a world scale of 2 under a parent scale of 4 becomes
        // 0.5. On an axis where the parent's scale is zero, the world value is kept to avoid
        // dividing by zero.
        _localScale = new Vector3(
            parentScale.X == 0 ? world.scale.X : world.scale.X / parentScale.X,
            parentScale.Y == 0 ? world.scale.Y : world.scale.Y / parentScale.Y,
            parentScale.Z == 0 ? world.scale.Z : world.scale.Z / parentScale.Z);
        Position = world.position;
    }

    /// <summary>
    /// Removes this transform from its parent's list or from the scene's roots, leaving its own
    /// children attached. SetParent also uses it, and must link the transform again straight after.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent.ChildList.Remove(this);
            _parent = null;
        }
        else
        {
            SceneObject.OwnerScene?.RemoveRoot(SceneObject);
        }
    }

    internal bool IsSelfOrDescendantOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    /// <summary>
    /// Also true for the transform itself and for indirect descendants.
    /// </summary>
    public bool IsChildOf(Transform other) => IsSelfOrDescendantOf(other);

    /// <summary>
    /// Returns the live list, not a copy, so SetSiblingIndex reorders the hierarchy by editing it.
    /// </summary>
    private List<Transform> SiblingList()
        => _parent?.ChildList ?? SceneObject.OwnerScene?.RootTransforms ?? throw new InvalidOperationException("Object is not in a scene.");

    public int GetSiblingIndex() => SiblingList().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList();
        list.Remove(this);
        // Clamped after the removal, so the count is the last valid slot, and int.MaxValue means
        // the end. Moving A to index 1 in A, B, C gives B, A, C.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var start = 0;
        // For "A/B", start goes 0, 2, 4 and the loop ends past the length 3. Empty parts are
        // skipped, so "/A//B" finds the same object and an empty path returns this transform. A
        // missing name sets t to null and ends the search.
        while (t is not null && start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0) t = t.FindChild(part);
            start = end + 1;
        }
        return t;
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < ChildList.Count; i++)
        {
            // Exact, case-sensitive match. Among siblings with equal names the first wins, and
            // Find does not go back to try the others.
            if (name.SequenceEqual(ChildList[i].Name)) return ChildList[i];
        }
        return null;
    }

    public override string ToString() => SceneObject.Path;
}
