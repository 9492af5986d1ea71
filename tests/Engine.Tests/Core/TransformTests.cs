/*
 * Checks scene object transforms against a headless host: world and local coordinates,
 * reparenting, sibling order, anchors, and the mapping from canvas pixels to the window. xUnit
 * builds a new instance per test case, so a test gets its own host, which Dispose shuts down
 * afterwards. The objects are created without naming the host, yet they are found through its
 * active scene, so the host has to exist before them. Expected values are worked out by hand and
 * compared exactly, to a few decimals, or through Near.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance with a tolerance of 1e-4, because rotation goes through sines and
    /// cosines and rarely lands on exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_position_composes_translation_rotation_and_scale_of_parents()
    {
        var root = new SceneObject("Root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalRotation = 90;
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("Child", root);
        // Scale applies first, then rotation, then translation: (1, 0) doubles to (2, 0), turns 90
        // degrees to (0, 2) and moves to (10, 2).
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);
        Near(new Vector3(1, 0, 0), root.Transform.InverseTransformPoint(child.Transform.Position));

        // Writing the world position runs the same chain backwards: (10, 4) less (10, 0) is (0,
        // 4), turned back to (4, 0) and halved to a local (2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(10, 4, 0), root.Transform.TransformPoint(new Vector3(2, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_position_only_when_asked(bool keep)
    {
        var a = new SceneObject("A");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        var b = new SceneObject("B");
        b.Transform.LocalPosition = new Vector3(-3, 1, 0);
        b.Transform.LocalRotation = 30;
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var item = new SceneObject("Item", a);
        item.Transform.LocalPosition = new Vector3(1, 2, 0);
        var worldBefore = item.Transform.Position;

        // With keep the local position is recomputed so the item stays at world (6, 7); without it
        // the local (1, 2) is carried over and the item jumps.
        item.Transform.SetParent(b.Transform, keep);

        Assert.Same(b.Transform, item.Transform.Parent);
        if (keep) Near(worldBefore, item.Transform.Position);
        else Near(new Vector3(1, 2, 0), item.Transform.LocalPosition);

        // A null parent makes the item a root of the active scene. The cast settles which
        // SetParent overload the null means.
        item.Transform.SetParent((Transform?)null, keep);
        Assert.Contains(item, _host.ActiveScene.GetRootObjects());
        if (keep) Near(worldBefore, item.Transform.Position);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_a_cycle_is_refused()
    {
        var off = new SceneObject("Off");
        off.SetActive(false);
        var item = new SceneObject("Item");
        var child = new SceneObject("Child", item);
        item.Transform.SetParent(off.Transform);
        Assert.False(item.ActiveInHierarchy);
        // The child already hangs under the item, so accepting this would close a loop that a walk
        // up the parents could not leave.
        Assert.Throws<InvalidOperationException>(() => item.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Sibling_order_operations_and_path_lookup()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root);
        var b = new SceneObject("B", root);
        var c = new SceneObject("C", root);
        new SceneObject("Deep", c).SetActive(false);

        string Order() => string.Concat(Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).Name));

        c.Transform.SetAsFirstSibling();
        Assert.Equal("CAB", Order());
        c.Transform.SetAsLastSibling();
        Assert.Equal("ABC", Order());
        // The index counts positions after the move: A leaves ABC, and going in at 1 gives BAC.
        a.Transform.SetSiblingIndex(1);
        Assert.Equal("BAC", Order());
        Assert.Equal(2, c.Transform.GetSiblingIndex());

        // Find takes a path relative to the transform it is called on and reaches the inactive
        // Deep too, while the host's Find starts from a root's name.
        Assert.Equal("Root/C/Deep", root.Transform.Find("C/Deep")!.SceneObject.Path);
        Assert.Null(root.Transform.Find("C/Nope"));
        Assert.Same(b, _host.Find("Root/B"));
    }

    [Fact]
    public void Anchored_rectangle_follows_its_parent_size()
    {
        var panel = new SceneObject("Panel");
        panel.Transform.Size = new Vector2(400, 200);
        var fill = new SceneObject("Fill", panel);
        // The margins come off the parent's size: 400 - 10 - 30 = 360 wide and 200 - 20 - 40 = 140
        // high.
        fill.Transform.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var corner = new SceneObject("Corner", panel);
        corner.Transform.Size = new Vector2(50, 50);
        corner.Transform.SetAnchors(Vector2.One, Vector2.One);
        // Measured from the anchor in the top right corner, (200, 100), so the local position is
        // (175, 75).
        corner.Transform.AnchoredPosition = new Vector2(-25, -25);

        Assert.Equal(new Vector2(360, 140), fill.Transform.Size);
        Assert.Equal(new Rect(-190, -80, 360, 140), Offset(fill.Transform));
        Assert.Equal(new Vector3(175, 75, 0), corner.Transform.LocalPosition);

        // Anchored children follow at once, with no frame stepped in between.
        panel.Transform.Size = new Vector2(800, 600);
        Assert.Equal(new Vector2(760, 540), fill.Transform.Size);
        Assert.Equal(new Vector3(375, 275, 0), corner.Transform.LocalPosition);
        Assert.Equal(new Vector2(50, 50), corner.Transform.Size);
    }

    /// <summary>
    /// Moves the transform's own rectangle into its parent's coordinates. Only the position is
    /// added, so it holds for children that are neither rotated nor scaled.
    /// </summary>
    private static Rect Offset(Transform t)
    {
        var r = t.LocalRect;
        return new Rect(r.X + t.LocalPosition.X, r.Y + t.LocalPosition.Y, r.Width, r.Height);
    }

    [Fact]
    public void Canvas_maps_reference_pixels_to_world_units_and_follows_the_window_aspect()
    {
        var canvas = new SceneObject("Canvas");
        var c = canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas);
        panel.Transform.LocalPosition = new Vector3(400, -40, 0);
        // 100 reference pixels make one world unit.
        Near(new Vector3(4, -0.4f, 0), panel.Transform.Position);
        Assert.Equal(new Vector2(1920, 1080), canvas.Transform.Size);

        _host.Resize(1080, 1080);
        Assert.Equal(new Vector2(1080, 1080), c.ReferenceSize);
        Assert.Equal(new Vector2(540, 540), Camera.Main.WorldToScreen(Vector2.Zero));
        // Half of 1080 pixels is 5.4 units, so this is the top right corner; screen y runs down
        // from 0 at the top.
        Assert.Equal(new Vector2(1080, 0), Camera.Main.WorldToScreen(new Vector2(5.4f, 5.4f)));
    }

    [Theory]
    [InlineData(1f, true, 1080f, 400f)]
    [InlineData(1.5f, true, 720f, 600f)]
    [InlineData(0.8f, true, 1350f, 320f)]
    [InlineData(1.5f, false, 1080f, 400f)]
    public void The_interface_scale_draws_a_canvas_larger_unless_it_is_a_picture_that_fills_the_window(float scale, bool follows, float height, float drawnWidth)
    {
        var canvas = new SceneObject("Canvas");
        var c = canvas.AddComponent<Canvas>();
        c.FollowsInterfaceScale = follows;
        var panel = new SceneObject("Panel", canvas);
        panel.Transform.Size = new Vector2(400, 100);
        // The reference height is 1080 divided by the scale, as 1080 / 1.5 = 720, so 400 reference
        // pixels cover 600 on screen. A canvas that does not follow the scale stays at 1080 and
        // 400.
        _host.Loop.InterfaceScale = scale;
        Assert.Equal(height, c.ReferenceSize.Y, 2);
        Assert.Equal(height * 16 / 9, canvas.Transform.Size.X, 1);
        // On the 1920x1080 window, screen pixels across the panel.
        var left = Camera.Main.WorldToScreen(panel.Transform.TransformPoint(new Vector2(-200, 0)));
        var right = Camera.Main.WorldToScreen(panel.Transform.TransformPoint(new Vector2(200, 0)));
        Assert.Equal(drawnWidth, right.X - left.X, 1);
    }
}
