/*
 * Checks where UI objects end up after layout, using numbers worked out by hand. Each test
 * registers a screen builder with its own HeadlessHost, and the builder hands the objects it makes
 * to the test through captured locals. Those locals are null until the screen is loaded, so
 * loading and a step come before any measurement. The anchor and container tests compare positions
 * through Centre and Near, while the list test scrolls and reads row counts and texts.
 */
using System.Numerics;
using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>The layout builder's containers and anchors, headless, on a screen that changes shape.</summary>
public sealed class UiLayoutTests
{
    /// <summary>
    /// Maps the object's local origin to world space and scales it to reference pixels, measured
    /// from the middle of the screen with y upwards.
    /// </summary>
    static Vector2 Centre(SceneObject obj) => obj.Transform.TransformPoint(Vector2.Zero) * Canvas.ReferencePixelsPerUnit;

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
    }

    /// <summary>
    /// The reference height stays 1080, so halfWidth is 540 * width / height: 540 * 1024 / 768 =
    /// 720.
    /// </summary>
    [Theory]
    // A 1280x720 screen is 1920 reference pixels wide, 1024x768 is 1440: corners and edges follow the width.
    [InlineData(1280, 720, 960)]
    [InlineData(1024, 768, 720)]
    [InlineData(2560, 1080, 1280)]
    public void Anchored_objects_keep_to_the_screens_edges_and_corners_when_it_changes_shape(int width, int height, float halfWidth)
    {
        using var host = new HeadlessHost();
        SceneObject corner = null!, edge = null!, band = null!, plain = null!;
        host.Register("Screen", 0, () =>
        {
            var ui = Ui.Canvas();
            corner = ui.Button(ui.Root, "Back", (-150, -60), size: (230, 80), name: "Back", anchor: Anchor.TopRight).SceneObject;
            edge = ui.Label(ui.Root, "Bottom", Theme.Body, (0, 40), (300, 60), name: "Footer", anchor: Anchor.Bottom).SceneObject;
            band = ui.Image(ui.Root, null, (1800, 100), (0, -50), name: "Band", anchor: Anchor.StretchTop).SceneObject;
            plain = ui.Object(ui.Root, "Plain", (100, 100), (300, 200));
        });
        host.Load("Screen");
        // Resizing after the load makes the anchors follow a change of shape, not just the shape
        // the screen was built on.
        host.Resize(width, height);
        host.Step();

        // Offsets count from the anchored edge: at 1024x768 the button's centre is at (720 - 150,
        // 540 - 60) = (570, 480).
        Near(new Vector2(halfWidth - 150, 540 - 60), Centre(corner));
        Near(new Vector2(0, -540 + 40), Centre(edge));
        // The band keeps 60 to either side of a screen 1920 wide when built.
        Assert.Equal(2 * halfWidth - 120, band.Transform.Size.X, 2);
        Near(new Vector2(0, 490), Centre(band));
        // With no anchor given, the object keeps its offset from the middle at each width.
        Near(new Vector2(300, 200), Centre(plain));
    }

    [Fact]
    public void Rows_columns_and_grids_from_the_builder_place_what_is_put_in_them()
    {
        using var host = new HeadlessHost();
        SceneObject row = null!, column = null!, grid = null!;
        host.Register("Screen", 0, () =>
        {
            var ui = Ui.Canvas();
            row = ui.Row(ui.Root, "Row", spacing: 20, at: (0, 300));
            for (int i = 0; i < 3; i++)
                ui.Object(row, $"R{i}", (100 + 50 * i, 40));
            // The height of 0 is replaced by what the padding, children and gaps need: 32 + 150 +
            // 20 = 202.
            column = ui.Column(ui.Root, "Column", spacing: 10, size: (400, 0), align: Alignment.TopLeft, padding: new Padding(16));
            for (int i = 0; i < 3; i++)
                ui.Object(column, $"C{i}", (200, 50));
            grid = ui.Grid(ui.Root, "Grid", 4, (80, 120), spacing: (10, 10), at: (0, -300));
            for (int i = 0; i < 6; i++)
                ui.Object(grid, $"G{i}", (1, 1));
        });
        host.Load("Screen");
        host.Step();

        // 100 + 150 + 200 and 2 x 20: 490 wide around (0, 300).
        Assert.Equal(new Vector2(490, 40), row.Transform.Size);
        Near(new Vector2(-245 + 100 + 20 + 75, 300), Centre(host.Get("Canvas/Row/R1")));
        Assert.Equal(new Vector2(400, 16 * 2 + 3 * 50 + 2 * 10), column.Transform.Size);
        Near(new Vector2(-200 + 16 + 100, column.Transform.Size.Y / 2 - 16 - 60 - 25), Centre(host.Get("Canvas/Column/C1")));
        // Four cells to a row, two rows; the sixth child stands in the second row's second cell.
        Assert.Equal(new Vector2(4 * 80 + 3 * 10, 2 * 120 + 10), grid.Transform.Size);
        // The cell size overrides the 1x1 the child was created with.
        Assert.Equal(new Vector2(80, 120), host.Get("Canvas/Grid/G5").Transform.Size);
        Near(new Vector2(-175 + 90 + 40, -300 - 125 + 60), Centre(host.Get("Canvas/Grid/G5")));
    }

    [Fact]
    public void A_built_list_fills_only_the_rows_in_sight()
    {
        using var host = new HeadlessHost();
        ListView list = null!;
        var names = Enumerable.Range(0, 500).Select(i => $"Player {i}").ToArray();
        host.Register("Screen", 0, () =>
        {
            var ui = Ui.Canvas();
            list = ui.List(ui.Root, (0, 0), (600, 400), (0, 80), name: "Rating");
            list.RowFactory = content => ui.Label(content.SceneObject, "", Theme.Body, size: (600, 80), name: "Row").SceneObject;
            // Row text comes only from this callback, so the texts checked below show which index
            // each row was bound to.
            list.Bind(names.Length, (row, i) => row.GetComponent<Label>()!.Text = names[i]);
        });
        host.Load("Screen");
        host.Step();
        // Rows 80 high fill the 400 high view exactly five times.
        Assert.Equal(5, list.ShownCount);
        host.Scroll("Canvas/Rating", -4);
        Assert.Equal(4 * 90, list.Scroll!.Offset.Y, 1);
        Assert.Equal(4, list.FirstShown);
        Assert.Equal("Player 4", list.RowOf(4)!.GetComponent<Label>()!.Text);
        Assert.Equal("Player 9", list.RowOf(9)!.GetComponent<Label>()!.Text);
        // At offset 360 the view covers 360 to 760, cutting through rows 4 and 9, so six rows are
        // partly or wholly visible.
        Assert.Equal(6, list.ShownCount);
        Assert.Equal(list.ShownCount, list.Scroll.Content!.Children.Count(c => c.SceneObject.ActiveSelf));
    }
}
