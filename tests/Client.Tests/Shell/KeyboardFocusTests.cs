using Brigade.Client.Tests.Net;
using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>Every screen of the screen browser can be worked from the keyboard: the focus reaches each of its controls.</summary>
[Collection(NetCollection.Name)]
public sealed class KeyboardFocusTests : IDisposable
{
    static readonly HashSet<string> BaseTable = [.. Brigade.Server.Game.GameContent.BuiltInTexts().Texts.Select(t => t[0])];

    readonly ScreenTour _tour = new();

    HeadlessHost Host => _tour.Host;

    public void Dispose() => _tour.Dispose();

    /// <summary>
    /// The screens in the browser's order (some open on what the one before left, as in the browser), each checked
    /// on its own; every screen that fails is named at the end.
    /// </summary>
    [Fact]
    public void Tab_reaches_every_control_of_the_top_window_of_every_screen_with_the_ring_around_it()
    {
        var failures = new List<string>();
        foreach (var entry in ScreenTable.Entries)
        {
            try
            {
                _tour.Open(entry);
                CheckTooltips(entry.Name);
                CheckFocus(entry.Name);
            }
            catch (Exception e) when (e is Xunit.Sdk.XunitException or TimeoutException or InvalidOperationException)
            {
                failures.Add($"{entry.Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Every picture button on the screen has its words, a base text, shown once the pointer rests on it.</summary>
    void CheckTooltips(string screen)
    {
        var shown = Host.FindAll<Tooltip>(includeInactive: false).Where(t => t.IsActiveAndEnabled && t.GetComponent<Button>() is { IsInteractable: true }).ToList();
        var silent = shown.Where(t => !BaseTable.Contains(t.text)).Select(t => $"{t.SceneObject.Name} (\"{t.text}\")").ToList();
        Assert.True(silent.Count == 0, $"{screen}: picture buttons without a base text to show: {string.Join(", ", silent)}");
        // The first one the player can point at (in the window in front, when one is open), hovered: nothing at once,
        // the bubble after the delay, gone when the pointer leaves.
        var window = Host.Loop.Events.Focus.TopWindow();
        var first = shown.FirstOrDefault(t => (window is null || Under(t.Transform, window.Transform))
            && Host.HitTest(Host.ScreenPointOf(t.SceneObject)) is { } hit && Under(hit.Transform, t.Transform));
        if (first is null)
            return;
        Host.MovePointer(Host.ScreenPointOf(first.SceneObject));
        Host.Step();
        bool early = first.Showing;
        Host.StepSeconds(Tooltip.Delay + 0.1f);
        Assert.True(!early && first.Showing, $"{screen}: the tooltip of {first.SceneObject.Name} {(early ? "came at once" : "never came")}");
        Host.MovePointer(new System.Numerics.Vector2(1, 1));
        Host.Step();
        Assert.False(first.Showing, $"{screen}: the tooltip of {first.SceneObject.Name} stayed after the pointer left");
    }

    static bool Under(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
                return true;
        }
        return false;
    }

    /// <summary>What the player can use now: every live, interactable control of the window in front, or of the screen.</summary>
    HashSet<Selectable> Controls()
    {
        var scope = Host.Loop.Events.Focus.TopWindow();
        return (scope is not null ? scope.SceneObject.GetComponentsInChildren<Selectable>() : Host.FindAll<Selectable>(includeInactive: false))
            .Where(s => s.IsActiveAndEnabled && s.IsInteractable)
            .ToHashSet();
    }

    void CheckFocus(string screen)
    {
        var events = Host.Loop.Events;
        var controls = Controls();
        Assert.True(controls.Count > 0 || screen is "PreloaderScene" or "BattleScene-faceoff", $"{screen}: no control to focus");
        if (controls.Count == 0)
            return;

        // Tab round the screen until the focus comes back to where it began having met every control (a screen
        // still filling in may make one usable on the way: then once more round; a list that brings its next rows
        // in as the focus reaches them lengthens the round by the controls met).
        events.SetSelected(null);
        var reached = new List<Selectable>();
        var met = new HashSet<Selectable>();
        bool round = false;
        for (int i = 0; i < 3 * (controls.Count + met.Count) + 6 && !(round && Controls().IsSubsetOf(met)); i++)
        {
            Host.PressKey(Key.Tab);
            Host.Step();
            var focused = events.Selected?.GetComponent<Selectable>();
            Assert.True(focused is not null, $"{screen}: Tab {i + 1} focused nothing");
            var ring = events.Focus.Ring;
            Assert.True(ring is { IsActiveAndEnabled: true } && ring.GetComponent<FocusRing>()!.Target == focused, $"{screen}: no ring around {focused!.SceneObject.Name}");
            met.Add(focused!);
            round |= reached.Count > 0 && ReferenceEquals(focused, reached[0]);
            reached.Add(focused!);
        }
        var missed = Controls().Where(c => !met.Contains(c)).Select(c => c.SceneObject.Name).ToList();
        Assert.True(missed.Count == 0, $"{screen}: Tab never reached {string.Join(", ", missed)} (reached {string.Join(", ", met.Select(r => r.SceneObject.Name))})");
        Assert.True(round, $"{screen}: Tab never came back round to {reached[0].SceneObject.Name} (went {string.Join(" ", reached.Take(40).Select(r => r.SceneObject.Name))})");

        // Shift+Tab walks back the way Tab came; an arrow moves the focus somewhere else.
        if (met.Count >= 2)
        {
            Host.KeyDown(Key.LeftShift);
            Host.PressKey(Key.Tab);
            Host.KeyUp(Key.LeftShift);
            Host.Step();
            Assert.Same(reached[^2], events.Selected?.GetComponent<Selectable>());
            Host.PressKey(Key.Up);
            Host.Step();
            Assert.NotSame(reached[^2], events.Selected?.GetComponent<Selectable>());
        }
        events.SetSelected(null);
    }
}
