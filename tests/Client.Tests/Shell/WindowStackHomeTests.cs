using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>The home screen's windows share one stack: Esc closes what is open before it asks about leaving.</summary>
public sealed class WindowStackHomeTests : ShellTest
{
    [Fact]
    public void Esc_over_level_ups_and_notices_closes_them_one_by_one_and_only_then_asks_to_quit()
    {
        ServeScripted();
        StartToHome();
        // Back from a battle with two level-ups to show.
        GameManager.Instance.model.upLevelReward = [new Level { number = 2 }, new Level { number = 3 }];
        NewLevelWindow.mastShow = true;
        Host.Load(SceneTable.Home);
        StepUntil(() => Host.FindAll<NewLevelWindow>(includeInactive: false).Length == 2, "the level-up windows");
        var home = Host.Find<HomeScene>()!;
        var stack = WindowStack.Of(home.SceneObject);
        var quit = home.quitWindow!.SceneObject;
        var levels = Host.FindAll<NewLevelWindow>(includeInactive: false).OrderBy(l => l.Transform.GetSiblingIndex()).ToArray();
        Assert.Equal(2, stack.Count);
        Assert.Same(levels[1].SceneObject, stack.Top!.SceneObject);
        Assert.Equal(levels[1].Transform.GetSiblingIndex() - 1, stack.Dimmer!.Transform.GetSiblingIndex());

        Host.PressKey(Key.Escape);
        Assert.Equal((true, false, false), (levels[0].SceneObject.ActiveSelf, levels[1].SceneObject.ActiveSelf, quit.ActiveSelf));
        // Enter takes the remaining window's OK button.
        Host.PressKey(Key.Enter);
        Assert.Equal((false, false), (levels[0].SceneObject.ActiveSelf, quit.ActiveSelf));
        Assert.True(stack.IsEmpty);

        // A notice shown by setting it active is a window of the stack too.
        home.noMoney!.SetActive(true);
        Host.Step();
        Host.PressKey(Key.Escape);
        Assert.Equal((false, false), (home.noMoney.ActiveSelf, quit.ActiveSelf));

        // With nothing open, Esc asks; the quit button does not open the question over a window.
        Host.PressKey(Key.Escape);
        Assert.True(quit.ActiveSelf);
        Host.PressKey(Key.Escape);
        home.noMoney.SetActive(true);
        Host.Step();
        home.AskQuit();
        Assert.False(quit.ActiveSelf);
        home.noMoney.SetActive(false);
        Host.Step();

        // Enter on the question answers yes.
        Host.PressKey(Key.Escape);
        Host.PressKey(Key.Enter);
        Assert.True(Host.Loop.App.QuitRequested);
    }
}
