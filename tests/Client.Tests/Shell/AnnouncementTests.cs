/*
 * Tests the home screen's polling with getAdminMessageV2 and the window that shows the reply.
 * Replies are scripted with SetReply before ServeScripted and StartToHome, and may be replaced
 * between polls. Time passes only in stepped frames, so the tests work out from updatePostTimer
 * how many to run, let the exchange finish and count the requests.
 */
using GameModel;

namespace Brigade.Client.Tests.Shell;

public sealed class AnnouncementTests : ShellTest
{
    /// <summary>
    /// The interval is the configured value but at least 5: 0 and 3 both become 5, while 30 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(30, 30)]
    public void The_first_poll_comes_ten_seconds_after_home_starts_and_then_every_interval_of_at_least_five_seconds(int postUpdateTime, int interval)
    {
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as they are.
        SetReply("rules", $$$"""{"campaigns":[],"commonParams":{"postUpdateTime":{{{postUpdateTime}}}}}""");
        ServeScripted();
        var home = StartToHome();
        var dt = Host.FrameTime;

        // The timer counts down from ten seconds from the scene's start; a little of it has gone while home loaded.
        Host.Step((int)MathF.Floor((home.updatePostTimer - 0.05f) / dt));
        Settle();
        Assert.Equal(0, Count("getAdminMessageV2"));
        Host.Step(6);
        Settle();
        Assert.Equal(1, Count("getAdminMessageV2"));

        // The timer has already run for a few frames since the poll, hence up to half a second
        // less than the interval.
        Assert.InRange(home.updatePostTimer, interval - 0.5f, interval);
        // Rounding down stops at least 0.05 seconds before the timer ends, so no request may have
        // gone out yet; the six frames below carry it past zero.
        Host.Step((int)MathF.Floor((home.updatePostTimer - 0.05f) / dt));
        Settle();
        Assert.Equal(1, Count("getAdminMessageV2"));
        Host.Step(6);
        Settle();
        Assert.Equal(2, Count("getAdminMessageV2"));
    }

    [Fact]
    public void Without_the_rules_common_parameters_nothing_is_polled()
    {
        SetReply("rules", """{"campaigns":[]}""");
        ServeScripted();
        var home = StartToHome();
        Host.StepSeconds(12);
        Settle();

        Assert.Equal(0, Count("getAdminMessageV2"));
        // The timer did run out, so the missing request comes from the missing parameters and not
        // from a timer standing still.
        Assert.True(home.updatePostTimer < 0);
    }

    [Fact]
    public void An_announcement_is_shown_once_in_its_look_and_a_new_one_is_shown_again()
    {
        SetReply("rules", """{"campaigns":[],"commonParams":{"postUpdateTime":5}}""");
        SetReply("getAdminMessageV2", "Сбор у штаба в полдень1");
        ServeScripted();
        var home = StartToHome();
        var post = home.postWindow!;
        Assert.False(post.SceneObject.ActiveSelf);

        PollOnce(home);
        Assert.True(post.SceneObject.ActiveSelf);
        // The last character of the reply selects the look and is cut from the text: 1 gives the
        // Imp sprites, 0 further down the Norm ones.
        Assert.Equal("Сбор у штаба в полдень", post.messageText!.Text);
        Assert.Same(post.PosterImp, post.Poster!.Sprite);
        Assert.Same(post.LightImp, post.Light!.Sprite);

        Host.Click("Home/PostWindow/OkButton");
        Assert.False(post.SceneObject.ActiveSelf);
        // The same reply comes again: the request is counted, but the closed window stays closed.
        PollOnce(home);
        Assert.False(post.SceneObject.ActiveSelf);
        Assert.Equal(2, Count("getAdminMessageV2"));

        SetReply("getAdminMessageV2", "Новый приказ0");
        PollOnce(home);
        Assert.True(post.SceneObject.ActiveSelf);
        Assert.Equal("Новый приказ", post.messageText!.Text);
        Assert.Same(post.PosterNorm, post.Poster!.Sprite);
        Assert.Same(post.LightNorm, post.Light!.Sprite);

        // Esc closes the announcement like any window; an empty reply opens nothing.
        Host.PressKey(Brigade.Engine.Key.Escape);
        Assert.False(post.SceneObject.ActiveSelf);
        // Escape was used up by the announcement and must not open the quit window as well.
        Assert.False(home.quitWindow!.SceneObject.ActiveSelf);
        SetReply("getAdminMessageV2", " ");
        PollOnce(home);
        Assert.False(post.SceneObject.ActiveSelf);
        Assert.Equal("", GameManager.Instance.model.adminMessage);
    }

    [Fact]
    public void An_empty_text_opens_no_window()
    {
        var obj = new Brigade.Engine.SceneObject("Post");
        var post = obj.AddComponent<PostWindowScript>();
        obj.SetActive(false);
        // An empty text wins over the important flag.
        post.ShowMessage("", important: true);
        Assert.False(obj.ActiveSelf);
        post.ShowMessage("Внимание", important: false);
        Assert.True(obj.ActiveSelf);
        post.CloseWindow();
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// Runs exactly one poll and needs a timer that still lies ahead. Rounding up and adding a
    /// frame takes it past zero, and as the interval is at least five seconds, a second poll does
    /// not slip in.
    /// </summary>
    void PollOnce(HomeScene home)
    {
        var before = Count("getAdminMessageV2");
        Host.Step((int)MathF.Ceiling(home.updatePostTimer / Host.FrameTime) + 1);
        StepUntil(() => Count("getAdminMessageV2") == before + 1 && !GameServer.isInUse, "the announcement poll");
        // Gives the home screen two frames to hand the reply to the window.
        Host.Step(2);
    }
}
