/*
 * Scripts a reply to getFreeBackpack that is not a backpack and checks that the window unblocks,
 * gives the reason and leaves the count alone.
 */
using Brigade.Client.Tests.Shell;
using GameModel;

namespace Brigade.Client.Tests.Economy;

/// <summary>The free backpack window when the server's answer is not a free backpack.</summary>
public sealed class FreeBackpackRefusalTests : ShellTest
{
    [Fact]
    public void A_refused_free_backpack_says_so_with_the_reason_and_changes_nothing()
    {
        ServeScripted();
        SetReply("getFreeBackpack", "no backpacks today");
        var home = StartToHome();
        var free = (FreeBackpackWindow)home.freeBackpackWindow!;
        home.OpenFreeBackpackWindow();
        StepUntil(() => !free.blocked, "the free backpack's answer");
        var model = GameManager.Instance.model;
        // The request went out once, and the scripted player's four backpacks are still four in
        // the model and on the counter.
        Assert.Equal((1, 4, "4"), (Count("getFreeBackpack"), model.user!.backpacks, free.Count[0].Text));
        Assert.StartsWith("Сервер не выдал рюкзак: ", free.status!.Text, StringComparison.Ordinal);
        Assert.Contains(model.protocolError, free.status.Text, StringComparison.Ordinal);
    }
}
