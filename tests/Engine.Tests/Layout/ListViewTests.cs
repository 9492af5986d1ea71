using System.Numerics;
using Brigade.Engine.Tests.Widgets;

namespace Brigade.Engine.Tests.Layout;

public sealed class ListViewTests
{
    /// <summary>A 400x300 view in the middle of the screen whose rows are buttons named by the item they show.</summary>
    sealed class Fixture : IDisposable
    {
        public WidgetKit Kit { get; }
        public ListView List { get; private set; } = null!;
        public ScrollView Scroll { get; private set; } = null!;
        public Dictionary<SceneObject, int> Bound { get; } = [];
        public List<int> Clicked { get; } = [];
        public int Binds { get; private set; }
        public int Made { get; private set; }

        public Fixture(int count, float rowHeight = 50, int columns = 1, Vector2 itemSize = default, bool horizontal = false)
        {
            Kit = new WidgetKit(k =>
            {
                var view = WidgetKit.Box(k.Canvas, "View", 400, 300);
                view.AddComponent<Image>();
                view.AddComponent<RectMask>();
                Scroll = view.AddComponent<ScrollView>();
                Scroll.Inertia = false;
                Scroll.Vertical = !horizontal;
                Scroll.Horizontal = horizontal;
                var content = WidgetKit.Box(view, "Content", 400, 300);
                content.Transform.Pivot = new Vector2(0.5f, 1);
                Scroll.Content = content.Transform;
                List = view.AddComponent<ListView>();
                List.ItemSize = itemSize == default ? new Vector2(0, rowHeight) : itemSize;
                List.Columns = columns;
                List.RowFactory = parent =>
                {
                    Made++;
                    var row = WidgetKit.Box(parent.SceneObject, "Row", 10, 10);
                    var button = row.AddComponent<Button>();
                    button.TargetGraphic = row.AddComponent<Image>();
                    button.OnClick.AddListener(() => Clicked.Add(Bound[row]));
                    return row;
                };
                List.Bind(count, (row, index) =>
                {
                    Binds++;
                    Bound[row] = index;
                    row.Name = $"Item{index}";
                });
            });
        }

        public SceneObject[] Shown() => Enumerable.Range(List.FirstShown, List.ShownCount).Select(i => List.RowOf(i)!).ToArray();

        /// <summary>Every row in sight shows the item whose place it stands in, and every item in sight has a row.</summary>
        public void AssertRowsMatchTheirItems(float rowHeight = 50)
        {
            var shown = Shown();
            Assert.NotEmpty(shown);
            float offset = Scroll.Offset.Y;
            int first = (int)MathF.Floor(offset / rowHeight), last = (int)MathF.Ceiling((offset + 300) / rowHeight) - 1;
            Assert.Equal(first, List.FirstShown);
            Assert.Equal(Math.Min(last, List.Count - 1), List.FirstShown + List.ShownCount - 1);
            for (int i = 0; i < shown.Length; i++)
            {
                int index = List.FirstShown + i;
                Assert.True(shown[i].ActiveSelf);
                Assert.Equal(index, Bound[shown[i]]);
                // Row n's top is n row heights below the content's top, which hangs at the view's top less the offset.
                var top = shown[i].Transform.LocalPosition.Y + shown[i].Transform.Size.Y * (1 - shown[i].Transform.Pivot.Y);
                Assert.Equal(-index * rowHeight, top, 2);
                Assert.Equal(new Vector2(400, rowHeight), shown[i].Transform.Size);
            }
            // Rows beyond those in sight wait hidden.
            var rows = Scroll.Content!.Children.Select(c => c.SceneObject).ToArray();
            Assert.Equal(shown.Length, rows.Count(r => r.ActiveSelf));
        }

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>Item i is 20 + (i * 37 % 90) tall: short and tall items mixed, spaced 4 apart.</summary>
    static float OwnHeight(int i) => 20 + i * 37 % 90;

    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(5000)]
    [InlineData(1e9f)]
    public void Items_of_their_own_heights_stand_one_under_another_and_only_those_in_sight_have_rows(float offset)
    {
        using var f = new Fixture(300);
        f.List.Spacing = new Vector2(0, 4);
        f.List.ItemHeight = OwnHeight;
        var starts = new float[301];
        for (int i = 0; i < 300; i++)
            starts[i + 1] = starts[i] + OwnHeight(i) + 4;
        Assert.Equal(starts[300] - 4, f.Scroll.ContentSize.Y, 2);

        f.Scroll.Offset = new Vector2(0, offset);
        float at = f.Scroll.Offset.Y;
        var expected = Enumerable.Range(0, 300).Where(i => starts[i] + OwnHeight(i) > at && starts[i] < at + 300).ToArray();
        var shown = f.Shown();
        Assert.Equal(expected.First(), f.List.FirstShown);
        Assert.Equal(expected.Last(), f.List.FirstShown + f.List.ShownCount - 1);
        foreach (var row in shown)
        {
            int index = f.Bound[row];
            var top = row.Transform.LocalPosition.Y + row.Transform.Size.Y * (1 - row.Transform.Pivot.Y);
            Assert.Equal(-starts[index], top, 2);
            Assert.Equal(new Vector2(400, OwnHeight(index)), row.Transform.Size);
        }

        // Going to the last item shows the list's end.
        f.List.JumpTo(299);
        Assert.Equal(f.Scroll.MaxOffset.Y, f.Scroll.Offset.Y, 2);
        Assert.Equal(299, f.List.FirstShown + f.List.ShownCount - 1);
    }

    [Fact]
    public void New_heights_are_read_when_the_items_change()
    {
        using var f = new Fixture(10);
        float tall = 30;
        f.List.ItemHeight = _ => tall;
        Assert.Equal(300, f.Scroll.ContentSize.Y, 2);
        tall = 60;
        f.List.Relayout();
        Assert.Equal(600, f.Scroll.ContentSize.Y, 2);
        Assert.Equal(5, f.List.ShownCount);
        f.List.Bind(20, (row, index) => f.Bound[row] = index);
        Assert.Equal(1200, f.Scroll.ContentSize.Y, 2);
        f.List.ItemHeight = null;
        Assert.Equal(20 * 50, f.Scroll.ContentSize.Y, 2);
    }

    [Fact]
    public void Ten_thousand_items_make_only_the_rows_in_sight()
    {
        using var f = new Fixture(10_000);
        Assert.Equal(6, f.List.ShownCount);
        Assert.Equal(6, f.Made);
        Assert.Equal(10_000 * 50, f.Scroll.ContentSize.Y);
        f.AssertRowsMatchTheirItems();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    [InlineData(1234.5f)]
    [InlineData(499_700)]
    public void Rows_at_any_offset_show_the_items_there(float offset)
    {
        using var f = new Fixture(10_000);
        f.Scroll.Offset = new Vector2(0, offset);
        f.AssertRowsMatchTheirItems();
        Assert.InRange(f.List.ShownCount, 6, 7);
    }

    [Fact]
    public void Scrolling_hands_the_rows_on_instead_of_making_new_ones()
    {
        using var f = new Fixture(10_000);
        var first = f.Shown().ToHashSet();
        for (int step = 0; step < 400; step++)
        {
            f.Scroll.Offset += new Vector2(0, 37);
            f.Kit.Host.Step();
        }
        f.AssertRowsMatchTheirItems();
        // Seven rows cover every offset; no more are ever made.
        Assert.InRange(f.Made, 6, 7);
        Assert.Subset(f.Scroll.Content!.Children.Select(c => c.SceneObject).ToHashSet(), first);
        // A row is filled when it takes an item, not on every frame.
        Assert.InRange(f.Binds, 400 * 37 / 50, 400 * 37 / 50 + 2 * 7);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_the_rows_follow()
    {
        using var f = new Fixture(10_000);
        f.Kit.Host.Scroll("Canvas/View", -3);
        Assert.Equal(3 * f.Scroll.ScrollSensitivity, f.Scroll.Offset.Y, 2);
        f.AssertRowsMatchTheirItems();

        var before = f.Scroll.Offset.Y;
        // At 1080 screen pixels a screen pixel is a reference pixel; dragging up scrolls on down.
        f.Kit.Host.Drag(f.Kit.Host.Get("Canvas/View"), new Vector2(0, -175));
        Assert.Equal(before + 175, f.Scroll.Offset.Y, 1);
        f.AssertRowsMatchTheirItems();
        Assert.Empty(f.Clicked);
    }

    [Fact]
    public void A_click_reaches_the_row_that_shows_the_item_after_scrolling()
    {
        using var f = new Fixture(10_000);
        f.List.JumpTo(4321);
        f.Kit.Host.Step();
        Assert.Equal(4321 * 50, f.Scroll.Offset.Y, 1);
        f.AssertRowsMatchTheirItems();
        f.Kit.Host.Click(f.List.RowOf(4323)!);
        Assert.Equal([4323], f.Clicked);
    }

    [Theory]
    [InlineData(9_999, 499_700)]  // the last item: as far as the content allows
    [InlineData(-5, 0)]
    [InlineData(200, 10_000)]
    public void Jumping_to_an_item_brings_it_to_the_top_as_far_as_the_ends_allow(int index, float offset)
    {
        using var f = new Fixture(10_000);
        f.List.JumpTo(index);
        Assert.Equal(offset, f.Scroll.Offset.Y, 1);
        f.AssertRowsMatchTheirItems();
    }

    [Fact]
    public void A_new_count_keeps_the_scroll_position_and_fills_the_rows_again()
    {
        using var f = new Fixture(1000);
        f.Scroll.Offset = new Vector2(0, 2000);
        f.Kit.Host.Step();

        f.List.Count = 20_000;
        Assert.Equal(2000, f.Scroll.Offset.Y);
        f.AssertRowsMatchTheirItems();

        f.Bound.Clear();
        f.List.Count = 1000;
        Assert.Equal(2000, f.Scroll.Offset.Y);
        // Rows in sight are filled again for the changed items, even where their number stayed.
        Assert.Equal(f.List.ShownCount, f.Bound.Count);

        f.List.Count = 10;
        // Ten rows of 50 in a 300-high view scroll at most 200.
        Assert.Equal(200, f.Scroll.Offset.Y);
        f.AssertRowsMatchTheirItems();
        Assert.Equal(9, f.List.FirstShown + f.List.ShownCount - 1);

        f.List.Count = 0;
        Assert.Equal(0, f.List.ShownCount);
        Assert.DoesNotContain(f.Scroll.Content!.Children, c => c.SceneObject.ActiveSelf);

        f.List.Count = 3;
        Assert.Equal(3, f.List.ShownCount);
        Assert.InRange(f.Made, 6, 7);
    }

    [Fact]
    public void In_a_grid_several_items_share_a_line()
    {
        // Cards 120 x 100, three to a line, 10 apart, in a 400-wide view: the block of 380 stands 10 in from each side.
        using var f = new Fixture(100, columns: 3, itemSize: new Vector2(120, 100));
        f.List.Spacing = new Vector2(10, 10);
        f.Scroll.Offset = new Vector2(0, 1100);   // line 10 (of 110 each) at the top
        Assert.Equal(30, f.List.FirstShown);
        var row = f.List.RowOf(34)!.Transform;
        var r = row.LocalRect;
        var min = new Vector2(row.LocalPosition.X + r.X, row.LocalPosition.Y + r.Y + r.Height);
        Assert.Equal(new Vector2(-200 + 10 + 130, -11 * 110), min);
        Assert.Equal(new Vector2(120, 100), row.Size);
        // Lines 10 to 12 are in sight (line 12 starts at 1320, before the view's bottom at 1400).
        Assert.Equal(9, f.List.ShownCount);
        Assert.Equal(34 * 110 - 10, f.Scroll.ContentSize.Y);
    }

    [Fact]
    public void A_horizontal_list_runs_to_the_right()
    {
        using var f = new Fixture(50, itemSize: new Vector2(100, 0), horizontal: true);
        f.Scroll.Offset = new Vector2(250, 0);
        Assert.Equal(2, f.List.FirstShown);
        Assert.Equal(5, f.List.ShownCount);      // items 2..6 cover 200..700 across 250..650
        var row = f.List.RowOf(3)!.Transform;
        Assert.Equal(new Vector2(100, 300), row.Size);
        // Item 3's middle is 350 into the content, 100 into the view scrolled by 250, whose left edge is at -200.
        Assert.Equal(-100, row.LocalPosition.X + f.Scroll.Content!.LocalPosition.X, 2);
        Assert.Equal(50 * 100, f.Scroll.ContentSize.X);
    }
}
