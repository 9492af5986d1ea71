using System.Numerics;

namespace Brigade.Engine;

/// <summary>Children one after another along a line (<see cref="RowLayout"/>, <see cref="ColumnLayout"/>), with room between them.</summary>
public abstract class LineLayout : LayoutGroup
{
    float _spacing;
    bool _stretch;

    /// <summary>Room between two neighbours.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    /// <summary>
    /// Children take the container's whole height (a row) or width (a column). The container's size on that
    /// axis then comes from its parent or its builder, not from the children it sizes.
    /// </summary>
    public bool StretchChildren
    {
        get => _stretch;
        set => Change(ref _stretch, value);
    }

    /// <summary>True for a column: the line runs down from the top.</summary>
    protected abstract bool Vertical { get; }

    public sealed override Vector2 Measure()
    {
        int axis = Vertical ? 1 : 0;
        float along = 0, across = 0;
        int count = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i]))
                continue;
            var size = PreferredSize(children[i]);
            // A flexible child's length is a share of what is left, so it asks for none of its own.
            if (Flexible(children[i]) <= 0)
                along += Get(size, axis);
            across = Math.Max(across, Get(size, 1 - axis));
            count++;
        }
        if (count > 1)
            along += _spacing * (count - 1);
        var p = Padding;
        return Vertical ? new Vector2(across + p.Horizontal, along + p.Vertical) : new Vector2(along + p.Horizontal, across + p.Vertical);
    }

    protected sealed override void Arrange(Rect rect)
    {
        var p = Padding;
        var inner = new Rect(rect.X + p.Left, rect.Y + p.Bottom, rect.Width - p.Horizontal, rect.Height - p.Vertical);
        int axis = Vertical ? 1 : 0;
        float used = 0, flexible = 0;
        int count = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i]))
                continue;
            float share = Flexible(children[i]);
            if (share > 0)
                flexible += share;
            else
                used += Get(PreferredSize(children[i]), axis);
            count++;
        }
        if (count == 0)
            return;
        used += _spacing * (count - 1);
        float room = Get(inner.Size, axis) - used;
        var align = AnchorFractions.Of(ChildAlignment);
        // Left over room goes to the flexible children, otherwise it is shared out by the alignment; a column reads from the top.
        float lead = flexible > 0 ? 0 : room * (Vertical ? 1 - align.Y : align.X);
        float cursor = lead;
        float crossRoom = Get(inner.Size, 1 - axis);
        float crossAlign = Vertical ? align.X : align.Y;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!Takes(child))
                continue;
            var size = PreferredSize(child);
            float share = Flexible(child);
            float length = share > 0 ? Math.Max(0, room) * share / flexible : Get(size, axis);
            float thickness = _stretch ? crossRoom : Get(size, 1 - axis);
            float crossAt = (crossRoom - thickness) * crossAlign;
            if (Vertical)
                Place(child, new Vector2(inner.X + crossAt, inner.Y + inner.Height - cursor - length), new Vector2(thickness, length));
            else
                Place(child, new Vector2(inner.X + cursor, inner.Y + crossAt), new Vector2(length, thickness));
            cursor += length + _spacing;
        }
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
