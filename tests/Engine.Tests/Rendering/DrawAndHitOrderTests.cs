/*
 * Checks that drawing and hit testing share one order, in which what is drawn later lies on top
 * and is hit first. Each test builds a small tree of scene objects, often Image panels that
 * overlap at one centre, then either draws through the headless host and reads the renderer's
 * records, or asks what lies under a point. xUnit makes a new instance for each test, so no host
 * or canvas carries over.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Rendering;

public sealed class DrawAndHitOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    public DrawAndHitOrderTests()
    {
        _canvas = new SceneObject("Canvas");
        _canvas.Add<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Panels under one parent with the same x share a centre, so sibling order, which starts as
    /// the order of creation, decides which is on top. The Image is what gets drawn and hit.
    /// </summary>
    private SceneObject Panel(string name, SceneObject parent, float x = 0, float size = 200)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Size = new Vector2(size, size);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        o.Add<Image>();
        return o;
    }

    [Fact]
    public void Draw_walks_depth_first_in_sibling_order_and_skips_inactive_objects()
    {
        var back = Panel("Back", _canvas);
        Panel("BackChild", back);
        var front = Panel("Front", _canvas);
        var hidden = Panel("Hidden", _canvas);
        hidden.SetActive(false);
        var offImage = Panel("DisabledImage", _canvas);
        offImage.GetComponent<Image>()!.Enabled = false;

        _host.Draw();
        Assert.Equal(["Back", "BackChild", "Front"], _host.Renderer.DrawnNames());

        // Back's child moves along with Back, since a whole subtree is walked before the next
        // sibling.
        front.Transform.SetAsFirstSibling();
        _host.Draw();
        Assert.Equal(["Front", "Back", "BackChild"], _host.Renderer.DrawnNames());
    }

    [Fact]
    public void Hit_test_takes_the_topmost_target_and_honours_raycast_flags_and_groups()
    {
        var back = Panel("Back", _canvas, size: 400);
        var front = Panel("Front", _canvas, size: 200);
        var centre = _host.ScreenPointOf(front);

        Assert.Same(front, _host.HitTest(centre));
        front.Transform.SetAsFirstSibling();
        Assert.Same(back, _host.HitTest(centre));
        front.Transform.SetAsLastSibling();

        front.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(back, _host.HitTest(centre));
        front.GetComponent<Image>()!.RaycastTarget = true;

        var group = front.Add<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Same(back, _host.HitTest(centre));
        group.BlocksRaycasts = true;
        group.Alpha = 0;
        Assert.Same(front, _host.HitTest(centre));
        _host.Draw();
        Assert.Equal(["Back"], _host.Renderer.DrawnNames());

        back.SetActive(false);
        // 150 pixels right of the centre is inside Back, which reaches 200, but outside Front,
        // which reaches 100, so with Back inactive nothing is left to hit.
        Assert.Null(_host.HitTest(_host.ScreenPointOf(back) + new Vector2(150, 0)));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_and_masks_clip_drawing_and_hits()
    {
        var window = Panel("Window", _canvas, size: 400);
        window.Add<CanvasGroup>().Alpha = 0.5f;
        var viewport = Panel("Viewport", window, size: 100);
        viewport.Add<RectMask>();
        var inner = Panel("Item", viewport, x: 0, size: 300);
        inner.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.5f);

        _host.Draw();
        var records = _host.Renderer.Records;
        // Window, the viewport's own image, then Item between the two scissor records: the mask
        // clips its children and not its own image.
        Assert.Equal([DrawRecordKind.Sprite, DrawRecordKind.Sprite, DrawRecordKind.PushScissor, DrawRecordKind.Sprite, DrawRecordKind.PopScissor],
            records.Select(r => r.Kind));
        Assert.Equal(0.5f, records[0].Color.A);
        // Window's group alpha of 0.5 times Item's own colour alpha of 0.5 gives 0.25.
        Assert.Equal(0.25f, records[3].Color.A);

        var centre = _host.ScreenPointOf(inner);
        Assert.Same(inner, _host.HitTest(centre));
        // Inside the item but outside the viewport: the mask hides it, so the window below takes the hit.
        Assert.Same(window, _host.HitTest(centre + new Vector2(0, 100)));
    }

    [Fact]
    public void World_objects_and_canvas_share_one_draw_order_and_the_camera_maps_world_units()
    {
        var world = new SceneObject("Board");
        // The canvas was made first, so without this Board would come after it and be drawn over
        // Hud.
        world.Transform.SetAsFirstSibling();
        world.Transform.Size = new Vector2(1, 1);
        world.Transform.LocalPosition = new Vector3(2, 1, 0);
        world.Add<Image>();
        Panel("Hud", _canvas);

        _host.Draw();
        Assert.Equal(["Board", "Hud"], _host.Renderer.DrawnNames());
        // One world unit is 100 pixels here and screen Y runs downwards, so (2, 1) lies 200 right
        // of and 100 above the centre at (960, 540).
        Assert.Equal(new Vector2(960 + 200, 540 - 100), _host.ScreenPointOf(world));
        Assert.Same(world, _host.HitTest(new Vector2(1160, 440)));
    }

    [Fact]
    public void Overlap_lists_every_target_and_collider_under_a_point_topmost_first()
    {
        var board = new SceneObject("Board");
        board.Transform.SetAsFirstSibling();
        board.Transform.Size = new Vector2(4, 4);
        board.Add<RectCollider>();
        var card = new SceneObject("Card", board);
        card.Transform.Size = new Vector2(1, 1.5f);
        card.Add<RectCollider>();
        var hud = Panel("Hud", _canvas, size: 300);
        // Hud covers the first point too, but its group lets raycasts through, so it must be
        // missing from the list.
        hud.Add<CanvasGroup>().BlocksRaycasts = false;
        var label = Panel("Badge", _canvas, size: 50);

        var found = new List<SceneObject>();
        _host.Loop.OverlapPoint(Vector2.Zero, found);
        Assert.Equal([label, card, board], found);

        found.Clear();
        // The point is in world units: Board reaches 2 from the centre, Card only 0.5 by 0.75.
        _host.Loop.OverlapPoint(new Vector2(1.5f, 1.5f), found);
        Assert.Equal([board], found);
    }

    /// <summary>
    /// From the centre the bar reaches 100 along the diagonal and 20 across it. (65, 75) lies 99
    /// along and 7 across, just inside; (80, 0) lies 57 along and 57 across, so it misses; (100,
    /// 100) lies 141 along, past the end.
    /// </summary>
    [Theory]
    [InlineData(60, 60, true)]
    [InlineData(-60, -60, true)]
    [InlineData(65, 75, true)]
    [InlineData(80, 0, false)]
    [InlineData(0, 80, false)]
    [InlineData(100, 100, false)]
    public void Hits_follow_rotation_and_scale_of_the_object_and_its_parents(float x, float y, bool hit)
    {
        // A 20x100 bar turned a quarter inside a parent turned 45 degrees and doubled: in the canvas it
        // lies on the diagonal, 200 long and 40 thick.
        var holder = new SceneObject("Holder", _canvas);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        holder.Transform.LocalRotation = 45;
        var bar = new SceneObject("Bar", holder);
        bar.Transform.Size = new Vector2(20, 100);
        bar.Transform.LocalRotation = 90;
        bar.Add<Image>();

        var screen = Camera.Main.WorldToScreen(new Vector2(x, y) / Canvas.ReferencePixelsPerUnit);
        Assert.Equal(hit, _host.HitTest(screen) == bar);
        Assert.Equal(hit, bar.Transform.ContainsWorldPoint(Camera.Main.ScreenToWorld(screen)));
    }
}
