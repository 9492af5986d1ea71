using System.Drawing;
using System.Numerics;
using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>The home screen's parts keep apart and on the screen at every interface scale and screen shape.</summary>
public sealed class HomeLayoutScaleTests : ShellTest
{
    /// <summary>The parts that must never cover one another: the bar's ends, the two big buttons with the arena's line, the menu.</summary>
    static readonly string[] Parts =
    [
        "Home/TopBar/Player",
        "Home/TopBar/Counters",
        "Home/TopBar/Corner",
        "Home/Centre/ArenaButton",
        "Home/Centre/CampaignButton",
        "Home/Centre/ArenaButton/ArenaStatus/Battles",
        "Home/Centre/ArenaButton/ArenaStatus/Award",
        "Home/Menu",
        "Home/TasksGeneralButton",
    ];

    [Theory]
    [InlineData(1.5f, 1280, 720)]
    [InlineData(1.5f, 1920, 1080)]
    [InlineData(1.5f, 1024, 768)]
    [InlineData(1.0f, 1920, 1080)]
    [InlineData(0.8f, 1920, 1080)]
    [InlineData(0.8f, 1280, 1024)]
    public void The_home_screens_parts_neither_overlap_nor_leave_the_screen(float scale, int width, int height)
    {
        Host.Loop.InterfaceScale = scale;
        Host.Resize(width, height);
        ServeScripted();
        StartToHome();
        Host.Step(3);
        // The trophy pulses: measured at its largest.
        var trophy = Host.Get("Home/TasksGeneralButton");
        trophy.GetComponent<TasksGeneralButtonAnimator>()!.Enabled = false;
        var largest = TasksGeneralButtonAnimator.Scale(0.25f);
        trophy.Transform.LocalScale = new Vector3(largest, largest, 1);

        var rects = Parts.Select(p => (Path: p, Rect: ScreenRect(Host.Get(p)))).ToArray();
        var screen = new RectangleF(0, 0, width, height);
        foreach (var (path, rect) in rects)
            Assert.True(screen.Contains(rect), $"{path} {rect} leaves the {width}x{height} screen");
        // A part inside another (the arena's line hangs from its button) is drawn on it, not over it.
        var overlaps = from a in rects
                       from b in rects
                       where string.CompareOrdinal(a.Path, b.Path) < 0 && !b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal)
                       let common = RectangleF.Intersect(a.Rect, b.Rect)
                       where common.Width > 0.5f && common.Height > 0.5f
                       select $"{a.Path} and {b.Path}";
        Assert.Empty(overlaps);
    }

    /// <summary>The rectangle an object covers on the screen, in pixels, y down.</summary>
    RectangleF ScreenRect(SceneObject obj)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        obj.Transform.GetWorldCorners(corners);
        var camera = Host.Loop.Camera;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var corner in corners)
        {
            var p = camera.WorldToScreen(corner);
            (left, top, right, bottom) = (Math.Min(left, p.X), Math.Min(top, p.Y), Math.Max(right, p.X), Math.Max(bottom, p.Y));
        }
        return RectangleF.FromLTRB(left, top, right, bottom);
    }
}
