/*
 * Checks the row, column and grid containers and the anchors by comparing child rectangles with
 * numbers worked out by hand. Make builds a widget kit with one container and its children, and
 * RectIn turns a child into a rectangle in its parent's coordinates, where the origin is the
 * middle of the box and y points up. Containers are already laid out when the kit is returned;
 * later changes show after the host has stepped a frame. Anchored children need no step. Each test
 * disposes its kit at the end.
 */
using System.Numerics;
using Brigade.Engine.Tests.Widgets;

namespace Brigade.Engine.Tests.Layout;

public sealed class ContainerTests
{
    // Children of 100x50, 80x60 and 120x40 with 15 between them take 330 x 60.
    static readonly Vector2[] Sizes = [new(100, 50), new(80, 60), new(120, 40)];

    /// <summary>
    /// Returns the kit along with the container and its children, in the order they were added. The
    /// group is assigned inside the callback, so this relies on the kit running the callback in its
    /// constructor.
    /// </summary>
    static (WidgetKit Kit, T Group, Transform[] Children) Make<T>(Vector2 size, Action<T>? setUp = null, Vector2[]? sizes = null)
        where T : LayoutGroup, new()
    {
        T group = null!;
        var children = new List<Transform>();
        var kit = new WidgetKit(k =>
        {
            var box = WidgetKit.Box(k.Canvas, "Box", size.X, size.Y);
            group = box.AddComponent<T>();
            // Settings are applied before any child exists, so the first layout already uses them.
            setUp?.Invoke(group);
            foreach (var s in sizes ?? Sizes)
                children.Add(WidgetKit.Box(box, $"Child{children.Count}", s.X, s.Y, 999, 999).Transform);
        });
        return (kit, group, children.ToArray());
    }

    /// <summary>
    /// The local position is where the pivot sits, so the lower left corner lies size times pivot
    /// below and to the left of it. Scale and rotation are not considered.
    /// </summary>
    static Rect RectIn(Transform child)
    {
        var p = child.LocalPosition;
        return new Rect(p.X - child.Size.X * child.Pivot.X, p.Y - child.Size.Y * child.Pivot.Y, child.Size.X, child.Size.Y);
    }

    // A 600x200 box padded 10 left, 20 top, 30 right, 40 bottom leaves x -290..270 and y -60..80 for the children.
    [Theory]
    [InlineData(Alignment.TopLeft, -290, 80, 1)]
    [InlineData(Alignment.Left, -290, 10, 0.5)]
    [InlineData(Alignment.BottomLeft, -290, -60, 0)]
    [InlineData(Alignment.Top, -175, 80, 1)]
    [InlineData(Alignment.Center, -175, 10, 0.5)]
    [InlineData(Alignment.BottomRight, -60, -60, 0)]
    [InlineData(Alignment.Right, -60, 10, 0.5)]
    public void A_row_places_its_children_after_one_another_inside_the_padding_by_its_alignment(
        Alignment align, float firstLeft, float crossLine, float crossFraction)
    {
        // The 330 wide row in the 560 of room starts at -290 on the left, at 270 - 330 = -60 on
        // the right, and at -10 - 165 = -175 when centred on the middle of the room, -10.
        var (kit, _, c) = Make<RowLayout>(new Vector2(600, 200), r =>
        {
            r.Spacing = 15;
            r.Padding = new Padding(10, 20, 30, 40);
            r.ChildAlignment = align;
        });
        // A variable from a deconstruction cannot be declared with using, so the kit gets a second
        // name that disposes it when the test ends.
        using var _k = kit;
        float left = firstLeft;
        for (int i = 0; i < c.Length; i++)
        {
            var r = RectIn(c[i]);
            Assert.Equal(left, r.X, 3);
            // The cross line is each child's top, middle or bottom.
            Assert.Equal(crossLine, r.Y + r.Height * crossFraction, 3);
            Assert.Equal(Sizes[i], r.Size);
            left += r.Width + 15;
        }
    }

    [Theory]
    [InlineData(Alignment.TopLeft, 130, -290, 0)]
    [InlineData(Alignment.Center, 100, -10, 0.5)]
    [InlineData(Alignment.BottomRight, 70, 270, 1)]
    public void A_column_places_its_children_down_from_the_top_by_its_alignment(Alignment align, float firstTop, float crossLine, float crossFraction)
    {
        // Heights 50, 60, 40 and 2 x 15 between take 180 of the 240 from 130 down to -110 (a 600x300 box, padded as above).
        var (kit, _, c) = Make<ColumnLayout>(new Vector2(600, 300), col =>
        {
            col.Spacing = 15;
            col.Padding = new Padding(10, 20, 30, 40);
            col.ChildAlignment = align;
        });
        using var _k = kit;
        float top = firstTop;
        for (int i = 0; i < c.Length; i++)
        {
            var r = RectIn(c[i]);
            Assert.Equal(top, r.Y + r.Height, 3);
            Assert.Equal(crossLine, r.X + r.Width * crossFraction, 3);
            top -= r.Height + 15;
        }
    }

    [Theory]
    [InlineData(true, false, 370, 500)]
    [InlineData(false, true, 800, 120)]
    [InlineData(true, true, 370, 120)]
    public void A_row_takes_its_size_from_its_content_on_the_axes_asked(bool fitWidth, bool fitHeight, float width, float height)
    {
        // Fitted, the width is 330 plus 10 and 30 of padding, 370, and the height is the tallest
        // child's 60 plus 20 and 40, 120. An axis that is not fitted keeps its 800 or 500.
        var (kit, row, _) = Make<RowLayout>(new Vector2(800, 500), r =>
        {
            r.Spacing = 15;
            r.Padding = new Padding(10, 20, 30, 40);
            r.FitWidth = fitWidth;
            r.FitHeight = fitHeight;
        });
        using var _k = kit;
        Assert.Equal(new Vector2(width, height), row.Transform.Size);
    }

    [Fact]
    public void Hidden_added_and_resized_children_lay_the_row_out_again_on_the_next_frame()
    {
        var (kit, row, c) = Make<RowLayout>(new Vector2(0, 0), r =>
        {
            r.Spacing = 10;
            r.FitWidth = r.FitHeight = true;
        });
        using var _k = kit;
        // 100 + 80 + 120 and two gaps of 10 make 320; the height is that of the tallest child, 60.
        Assert.Equal(new Vector2(320, 60), row.Transform.Size);

        c[1].SceneObject.SetActive(false);
        kit.Host.Step();
        // 100 + 10 + 120: the hidden child gives up its room and the last one moves up to the first.
        Assert.Equal(new Vector2(230, 50), row.Transform.Size);
        Assert.Equal(RectIn(c[0]).X + 110, RectIn(c[2]).X, 3);

        WidgetKit.Box(row.SceneObject, "Late", 70, 90);
        kit.Host.Step();
        // 230 plus a gap of 10 and the new 70. The new child is also the tallest, so the height
        // becomes 90.
        Assert.Equal(new Vector2(310, 90), row.Transform.Size);

        c[0].Size = new Vector2(200, 50);
        kit.Host.Step();
        // The first child grew by 100, so the row does too, and the last child moves along with
        // it.
        Assert.Equal(new Vector2(410, 90), row.Transform.Size);
        Assert.Equal(RectIn(c[0]).X + 210, RectIn(c[2]).X, 3);

        c[1].SceneObject.SetActive(true);
        kit.Host.Step();
        // The child that comes back brings its 80 and one more gap: 410 + 90 = 500.
        Assert.Equal(new Vector2(500, 90), row.Transform.Size);
    }

    [Fact]
    public void A_settled_container_is_not_laid_out_again_and_leaves_a_moved_child_alone()
    {
        var (kit, row, c) = Make<RowLayout>(new Vector2(600, 100));
        using var _k = kit;
        int count = row.LayoutCount;
        // A tween may move a child (a hover bump): only a change of size or membership lays the row out again.
        c[0].LocalPosition += new Vector3(0, 7, 0);
        kit.Host.Step(30);
        Assert.Equal(count, row.LayoutCount);
        // The layout had centred the child at y 0, so 7 is the bump alone. Another layout would
        // have put it back to 0.
        Assert.Equal(7, RectIn(c[0]).Center.Y, 3);
    }

    [Fact]
    public void An_ignored_child_keeps_its_place_and_takes_no_room()
    {
        var (kit, row, c) = Make<RowLayout>(new Vector2(0, 0), r => r.FitWidth = r.FitHeight = true);
        using var _k = kit;
        c[1].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Set before the step, so the coming layout has its chance to move the child and must not
        // use it.
        c[1].LocalPosition = new Vector3(5, 5, 0);
        kit.Host.Step();
        // Just the 100 and the 120 remain, with no spacing set, and the height falls to 50 because
        // the ignored child was the tallest.
        Assert.Equal(new Vector2(220, 50), row.Transform.Size);
        Assert.Equal(new Vector3(5, 5, 0), c[1].LocalPosition);
    }

    [Fact]
    public void Flexible_children_share_the_room_left_and_stretched_ones_take_the_full_height()
    {
        var (kit, row, c) = Make<RowLayout>(new Vector2(600, 100), r =>
        {
            r.Spacing = 20;
            r.StretchChildren = true;
        });
        using var _k = kit;
        // Flexible values are weights: 1 and 3 split the free room into quarters. The middle child
        // has none and keeps its width of 80.
        c[0].SceneObject.AddComponent<LayoutElement>().Flexible = 1;
        c[2].SceneObject.AddComponent<LayoutElement>().Flexible = 3;
        kit.Host.Step();
        // 600 less 80 and 2 x 20 leaves 480: a quarter and three quarters of it.
        Assert.Equal(new Vector2(120, 100), c[0].Size);
        Assert.Equal(new Vector2(80, 100), c[1].Size);
        Assert.Equal(new Vector2(360, 100), c[2].Size);
        // The last child's right edge meets the box's edge at 300, so the shares and gaps fill the
        // row exactly.
        Assert.Equal(300, RectIn(c[2]).X + 360, 3);

        row.Transform.Size = new Vector2(400, 100);
        kit.Host.Step();
        // 400 less 80 and 40 leaves 280, split into 70 and 210.
        Assert.Equal(70, c[0].Size.X, 3);
        Assert.Equal(210, c[2].Size.X, 3);
    }

    [Fact]
    public void A_container_sized_by_its_content_moves_its_neighbours_in_the_outer_one_in_the_same_frame()
    {
        Transform inner = null!, below = null!, grow = null!;
        ColumnLayout outer = null!;
        var kit = new WidgetKit(k =>
        {
            var column = WidgetKit.Box(k.Canvas, "Column", 0, 0);
            outer = column.AddComponent<ColumnLayout>();
            outer.FitWidth = outer.FitHeight = true;
            var row = WidgetKit.Box(column, "Row", 0, 0);
            var layout = row.AddComponent<RowLayout>();
            layout.FitWidth = layout.FitHeight = true;
            inner = row.Transform;
            grow = WidgetKit.Box(row, "Grow", 100, 40).Transform;
            WidgetKit.Box(row, "Still", 50, 40);
            below = WidgetKit.Box(column, "Below", 300, 20).Transform;
        });
        using var _k = kit;
        // The row is 100 + 50 wide. The column around it takes the wider child's 300 and the
        // heights 40 + 20, so the lower box rests on its bottom edge at -30.
        Assert.Equal(new Vector2(150, 40), inner.Size);
        Assert.Equal(new Vector2(300, 60), outer.Transform.Size);
        Assert.Equal(-30, RectIn(below).Y, 3);

        grow.Size = new Vector2(400, 100);
        // One step has to settle both levels. The inner row must get its new size before the
        // column reads it, or the column would still be built around 150x40.
        kit.Host.Step();
        Assert.Equal(new Vector2(450, 100), inner.Size);
        Assert.Equal(new Vector2(450, 120), outer.Transform.Size);
        Assert.Equal(-60, RectIn(below).Y, 3);
    }

    [Theory]
    // columns, cell, size: where item 4 lands (lower-left corner) and its size
    [InlineData(3, 100, 50, 360, -50, -55, 100, 50)]
    [InlineData(0, 100, 50, 480, -215, -55, 100, 50)]
    [InlineData(4, 0, 50, 360, -175, -55, 80, 50)]
    public void A_grid_gives_each_child_a_cell_row_by_row(int columns, float cellW, float cellH, float width,
        float x4, float y4, float w4, float h4)
    {
        // Six children in a box 360 wide and 200 high, 10 apart, padded 5; the block sits in the middle.
        var sizes = Enumerable.Repeat(new Vector2(10, 10), 6).ToArray();
        // For 3 columns the block is 320 x 110, so item 4, in the second column and row, starts at
        // -160 + 110 = -50 and its bottom is at -55. With 0 columns as many as fit are used: 4
        // cells take 430 of the 470. With a cell width of 0 the room is divided: (350 - 30) / 4 =
        // 80.
        var (kit, _, c) = Make<GridLayout>(new Vector2(width, 200), g =>
        {
            g.Columns = columns;
            g.CellSize = new Vector2(cellW, cellH);
            g.Spacing = new Vector2(10, 10);
            g.Padding = new Padding(5);
        }, sizes);
        using var _k = kit;
        var r = RectIn(c[4]);
        Assert.Equal(new Vector2(w4, h4), r.Size);
        Assert.Equal(x4, r.X, 3);
        Assert.Equal(y4, r.Y, 3);
    }

    [Fact]
    public void A_grid_skips_hidden_children_and_fits_its_height_to_the_rows()
    {
        var sizes = Enumerable.Repeat(new Vector2(10, 10), 7).ToArray();
        var (kit, grid, c) = Make<GridLayout>(new Vector2(330, 0), g =>
        {
            g.Columns = 3;
            g.CellSize = new Vector2(100, 40);
            g.Spacing = new Vector2(15, 5);
            g.FitHeight = true;
        }, sizes);
        using var _k = kit;
        // Seven children in 3 columns need three rows, the last holding a single child; hiding one
        // leaves six and drops that row.
        Assert.Equal(3 * 40 + 2 * 5, grid.Transform.Size.Y);
        c[0].SceneObject.SetActive(false);
        kit.Host.Step();
        Assert.Equal(2 * 40 + 5, grid.Transform.Size.Y);
        // The second child now opens the first row.
        Assert.Equal(RectIn(c[4]).X, RectIn(c[1]).X, 3);
        Assert.Equal(grid.Transform.LocalRect.Y + grid.Transform.Size.Y, RectIn(c[1]).Y + 40, 3);
    }

    // A 100x50 child at (10, -20) from its anchor in a 400x300 parent, the parent then grown to 800x500.
    [Theory]
    [InlineData(Anchor.Center, 10, -20, 100, 50)]
    [InlineData(Anchor.TopLeft, -390, 230, 100, 50)]
    [InlineData(Anchor.TopRight, 410, 230, 100, 50)]
    [InlineData(Anchor.BottomLeft, -390, -270, 100, 50)]
    [InlineData(Anchor.BottomRight, 410, -270, 100, 50)]
    [InlineData(Anchor.Top, 10, 230, 100, 50)]
    [InlineData(Anchor.Left, -390, -20, 100, 50)]
    [InlineData(Anchor.StretchTop, 10, 230, 500, 50)]
    [InlineData(Anchor.StretchLeft, -390, -20, 100, 250)]
    [InlineData(Anchor.StretchWidth, 10, -20, 500, 50)]
    [InlineData(Anchor.Fill, 10, -20, 500, 250)]
    public void An_anchored_child_keeps_to_its_edge_or_corner_and_stretches_with_its_parent(Anchor anchor, float x, float y, float w, float h)
    {
        Transform parent = null!, child = null!;
        var kit = new WidgetKit(k =>
        {
            parent = WidgetKit.Box(k.Canvas, "Parent", 400, 300).Transform;
            // On a stretched axis the child keeps its margins: built at (10, -20) it stands 10 right of / 20 below the middle.
            child = WidgetKit.Box(parent.SceneObject, "Child", 100, 50, 10, -20).Transform;
            // The offset is measured from the anchor: for TopLeft the child first stands at (-200
            // + 10, 150 - 20).
            child.AnchorTo(anchor, new Vector2(10, -20));
        });
        using var _k = kit;
        // The edges move out by 200 and 100. TopLeft ends at (-400 + 10, 250 - 20) = (-390, 230),
        // while a stretched axis takes the whole growth, 100 + 400 = 500 wide or 50 + 200 = 250
        // high, and keeps its margins.
        parent.Size = new Vector2(800, 500);
        Assert.Equal(new Vector2(w, h), child.Size);
        Assert.Equal(x, child.LocalPosition.X, 3);
        Assert.Equal(y, child.LocalPosition.Y, 3);
    }
}
