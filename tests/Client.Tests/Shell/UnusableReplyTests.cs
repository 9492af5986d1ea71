/*
 * Starts the game against a scripted server that answers one of three start-up requests with text
 * that cannot be read. Each run waits for the home screen's error panel, proves that the same
 * request is sent again while the panel stays, then swaps in a readable reply and waits for the
 * model to synchronize without any input from the player.
 */
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>A server whose start-up replies the game cannot read: the home screen says so and keeps asking, and recovers by itself.</summary>
public sealed class UnusableReplyTests : ShellTest
{
    [Theory]
    [InlineData("hello", "<html>502 Bad Gateway</html>")]
    [InlineData("rules", "{\"campaigns\":")]
    [InlineData("state", """{"error":"internal error"}""")]
    public void The_home_screen_says_the_reply_is_unusable_and_takes_the_game_once_the_server_answers_again(string request, string garbage)
    {
        SetReply(request, garbage);
        ServeScripted();
        Host.Load(SceneTable.First);
        StepUntil(() => Host.Find<HomeScene>()?.errorMessage is { } panel && panel.SceneObject.ActiveSelf, "the error panel");
        var home = Host.Find<HomeScene>()!;
        Assert.Equal(HomeScene.UnusableReplyText, home.errorMessage!.text!.Text);
        Assert.False(GameManager.Instance.model.syncronized);
        // Counted once the panel is up, so the next wait can end only on a newer request.
        var asked = Count(request);

        // Still unusable: asked again, and the panel stays.
        StepUntil(() => Count(request) > asked, "a second attempt");
        Settle();
        Assert.True(home.errorMessage.SceneObject.ActiveSelf);

        // Only the broken request is mended; the default arm is the "state" case, the one theory
        // row left.
        SetReply(request, request switch
        {
            "hello" => Player,
            "rules" => """{"campaigns":[],"commonParams":{"postUpdateTime":30,"continueArenaCost":40}}""",
            _ => """{"servertime":1000000,"arenaAwardMoment":1040000,"arenaDropMoment":0}""",
        });
        StepUntil(() => GameManager.Instance.model.syncronized, "the model synchronized");
        Settle();
        Assert.False(home.errorMessage.SceneObject.ActiveSelf);
        Assert.Equal(("Scout", 137), (GameManager.Instance.model.user!.name, GameManager.Instance.model.user.gold));
    }
}
