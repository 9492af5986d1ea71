using Brigade.Client.Tests.Net;
using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>Every screen of the screen browser can be worked from the keyboard: the focus reaches each of its controls.</summary>
[Collection(NetCollection.Name)]
public sealed class KeyboardFocusTests : IDisposable
{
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
                CheckFocus(entry.Name);
            }
            catch (Exception e) when (e is Xunit.Sdk.XunitException or TimeoutException or InvalidOperationException)
            {
                failures.Add($"{entry.Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    void CheckFocus(string screen)
    {
        var events = Host.Loop.Events;
        // What the player can use now: every live, interactable control of the window in front, or of the screen.
        var scope = events.Focus.TopWindow();
        var controls = (scope is not null ? scope.SceneObject.GetComponentsInChildren<Selectable>() : Host.FindAll<Selectable>(includeInactive: false))
            .Where(s => s.IsActiveAndEnabled && s.IsInteractable)
            .ToHashSet();
        Assert.True(controls.Count > 0 || screen is "PreloaderScene" or "BattleScene-faceoff", $"{screen}: no control to focus");
        if (controls.Count == 0)
            return;

        events.SetSelected(null);
        var reached = new List<Selectable>();
        for (int i = 0; i < controls.Count; i++)
        {
            Host.PressKey(Key.Tab);
            Host.Step();
            var focused = events.Selected?.GetComponent<Selectable>();
            Assert.True(focused is not null, $"{screen}: Tab {i + 1} focused nothing");
            reached.Add(focused!);
            var ring = events.Focus.Ring;
            Assert.True(ring is { IsActiveAndEnabled: true } && ring.GetComponent<FocusRing>()!.Target == focused, $"{screen}: no ring around {focused!.SceneObject.Name}");
        }
        var missed = controls.Where(c => c.IsActiveAndEnabled && c.IsInteractable && !reached.Contains(c)).Select(c => c.SceneObject.Name).ToList();
        Assert.True(missed.Count == 0, $"{screen}: Tab never reached {string.Join(", ", missed)}");

        // Shift+Tab walks back the way Tab came; an arrow moves the focus somewhere else.
        if (reached.Count >= 2 && reached.Distinct().Count() == reached.Count)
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
