/*
 * Plays short scripted battles to their end on a Board and checks what stands between the result
 * and the next scene. All tests but the surrender one reach the result through ToResult, then use
 * the banner's close control, tap, or look at what is shown. Tests that leave the battle finish in
 * LeaveSeeingTheFade, which steps frames until the active scene changes. The surrender test plays
 * its own script because it must stop before the result action is reached.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>From the battle's end to the next scene: the result, its controls, taps and the fade.</summary>
[Collection(NetCollection.Name)]
public sealed class ResultFlowTests : IDisposable
{
    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// The attack is action 0 and the result action 1. The half second after reaching the result
    /// outlasts the 0.2 seconds an arena result waits before its window opens, so callers find the
    /// banner and reward already up.
    /// </summary>
    BattleScene ToResult(bool win)
    {
        var doc = Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1));
        _b.Play((win ? doc.Win() : doc.Fail()).Build());
        _b.RunTo(1);
        _b.Seconds(0.5f);
        return _b.Scene;
    }

    SceneObject Banner(bool win) => win ? _b.Scene.WinWindow! : _b.Scene.FailWindow!;

    bool InBattle => _b.H.Host.ActiveScene.Name == BattleSceneLayout.SceneName;

    /// <summary>Steps until the scene changes; the fade to black must have been on screen, and growing, before it does.</summary>
    void LeaveSeeingTheFade()
    {
        // Held from before the loop, because the overlay belongs to the battle being left. Each
        // pass reads it before stepping, and an overlay that is not active counts as 0 whatever
        // its alpha.
        var dark = _b.Scene.Dark!;
        float seen = 0;
        for (int i = 0; i < 600 && InBattle; i++)
        {
            seen = Math.Max(seen, dark.SceneObject.ActiveInHierarchy ? dark.Color.A : 0);
            _b.H.Host.Step();
        }
        Assert.False(InBattle);
        Assert.True(seen > 0.9f, $"the fade reached only {seen} before the scene changed");
    }

    /// <summary>
    /// The control leaves the battle in one click even though the reward window is still open,
    /// whereas a tap at that point only closes the banner.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_control_leaves_the_battle_after_a_fade(bool win)
    {
        ToResult(win);
        Assert.True(_b.Scene.rewardWindow!.SceneObject.ActiveSelf);
        _b.H.Host.Click(Banner(win).Transform.Find("CloseButton")!.SceneObject);
        LeaveSeeingTheFade();
        Assert.Equal("Home", _b.H.Host.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_win_and_a_defeat_answer_taps_alike(bool win)
    {
        var s = ToResult(win);
        Assert.True(Banner(win).ActiveSelf);
        // The first tap takes away the banner alone and the reward stays; half a second later the
        // battle must still be the active scene, so only the second tap leaves it.
        s.BigClick();
        Assert.False(Banner(win).ActiveSelf);
        Assert.True(s.rewardWindow!.SceneObject.ActiveSelf);
        _b.Seconds(0.5f);
        Assert.True(InBattle);
        s.BigClick();
        LeaveSeeingTheFade();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_battles_controls_hide_under_the_result(bool win)
    {
        ToResult(win);
        foreach (var control in new[] { "SpeedButton", "SoundButton", "SurrenderButton" })
            Assert.False(_b.H.Host.Get("Battle/Hud/" + control).ActiveInHierarchy, control);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Surrender_dims_the_board_and_shows_the_battles_own_result_with_its_reward(bool win)
    {
        var doc = Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1)).Attack(2, 1, (1, 1, 2, 9, -1));
        _b.Play((win ? doc.Win() : doc.Fail()).Build());
        // At two actions a second this is still inside the first attack, so the result shown has
        // to come from the script's last action and not from having played up to it. A script that
        // ends in a win therefore shows the win even after a surrender.
        _b.Seconds(0.2f);
        _b.Scene.SurrenderHandler();
        _b.Scene.SurrenderYes();
        Assert.True(Banner(win).ActiveSelf);
        Assert.False(Banner(!win).ActiveSelf);
        Assert.True(_b.Scene.rewardWindow!.SceneObject.ActiveSelf);
        Assert.True(_b.Scene.panelCanvasGroup!.BlocksRaycasts);
        // The dimming takes time to reach its half-opaque end, while the panel blocks input at
        // once.
        _b.Seconds(0.6f);
        Assert.Equal(0.5f, _b.Scene.panelCanvasGroup.GetComponent<Image>()!.Color.A, 2);
        Assert.False(_b.H.Host.Get("Battle/Hud/SurrenderButton").ActiveInHierarchy);
    }

    [Fact]
    public void The_doubled_reward_says_x2()
    {
        var s = ToResult(true);
        var mark = _b.H.Host.Get("Battle/Results/RewardWindow/Doubled");
        Assert.False(mark.ActiveSelf);
        s.rewardWindow!.ShowDoubleResult();
        Assert.True(mark.ActiveInHierarchy);
        Assert.Equal("x2", mark.GetComponent<Label>()!.Text);
        Assert.Equal("20", s.rewardWindow.Exp!.GetComponent<Label>()!.Text);
    }
}
