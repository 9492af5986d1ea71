/*
 * Follows state that outlives a scene, such as the analytics manager, the video facade and the
 * player model, and checks how the home screen picks it up. Most tests script the server's
 * replies, go to the home scene, change the model or finish an advertisement, then step the host
 * and read the labels or the active scene. VideoAdsFacade.shared and NewLevelWindow.mastShow are
 * static, so their values carry over from one scene to the next and a test must set the start it
 * relies on.
 */
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>What start-up leaves for the whole run and what the home screen binds to it.</summary>
public sealed class HomeWiringTests : ShellTest
{
    [Fact]
    public void Start_up_keeps_one_analytics_manager_from_the_first_scene_on_and_makes_the_video_facade_once_it_is_complete()
    {
        // Clears a facade that an earlier test may have left, since the null check below would
        // otherwise fail.
        VideoAdsFacade.Forget();
        BootEmbedded();
        Host.Load(SceneTable.First);
        Host.Step();
        // Inactive objects are counted too, so a switched-off duplicate would be noticed.
        Assert.Single(Host.FindAll<FireManager>(includeInactive: true));
        Assert.Null(VideoAdsFacade.shared);

        var home = StartToHome();
        Assert.True(GameManager.Instance.initComplite);
        Assert.Single(Host.FindAll<FireManager>(includeInactive: true));
        Assert.Equal(Host.DataFolder, FireManager.analytics!.Folder);
        var facade = VideoAdsFacade.shared;
        Assert.NotNull(facade);
        Assert.Same(facade, HomeScene.videoAds);

        // A second visit keeps the run's facade and its analytics manager.
        Host.Load(SceneTable.Home);
        Host.Step(3);
        Assert.Same(facade, VideoAdsFacade.shared);
        Assert.Single(Host.FindAll<FireManager>(includeInactive: true));
        // The second load builds a new HomeScene, so the unchanged facade was carried over and not
        // merely seen through the old object.
        Assert.NotSame(home, Host.Find<HomeScene>());
    }

    [Theory]
    [InlineData(true, SceneTable.Battle)]
    [InlineData(false, SceneTable.Home)]
    public void The_home_advertisement_starts_an_arena_battle_only_when_watched_to_its_end(bool watched, string scene)
    {
        ServeScripted();
        Host.Register(SceneTable.Battle, 3, () => new SceneObject("Board"));
        var home = StartToHome();
        var ads = home.adManager!;
        // Starting from false ties a later true to the advertisement.
        GameManager.Instance.model.battle_test = false;
        Assert.True(ads._rewardAd!.IsLoaded());

        ads.ShowRewardVideo();
        var player = Host.Find<LocalAdPlayer>()!;
        // Watching runs 0.2 seconds past the advertisement's length; the other case closes the
        // player early.
        if (watched)
            Host.StepSeconds(LocalRewardedAd.Duration + 0.2f);
        else
            player.Close();
        // Leaves time for a delayed battle load; in the early-closed case it also shows that none
        // follows.
        Host.StepSeconds(0.7f);

        Assert.Equal(scene, Host.ActiveScene.Name);
        Assert.Equal(watched, GameManager.Instance.model.battle_test);
    }

    /// <summary>
    /// Segments are tenths rounded down: 999 of 1000 shows 9 and only 1000 shows 10. A needed
    /// experience of 0 shows none instead of failing on the division.
    /// </summary>
    [Theory]
    [InlineData(450, 1000, 4)]
    [InlineData(0, 1000, 0)]
    [InlineData(999, 1000, 9)]
    [InlineData(1000, 1000, 10)]
    [InlineData(30, 0, 0)]
    public void The_badge_shows_name_level_and_a_segment_per_tenth_of_the_experience(int exp, int needExp, int shown)
    {
        SetReply("hello", $$"""{"name":"Scout","gold":137,"backpacks":4,"level":3,"exp":{{exp}},"needExp":{{needExp}},"lang":0}""");
        ServeScripted();
        var home = StartToHome();
        Host.Step();

        var stat = home.userStat!;
        Assert.Equal(("Scout", "3"), (stat.Name!.Text, stat.Level!.Text));
        Assert.Equal(10, stat.Progress.Count);
        Assert.Equal(shown, stat.Progress.Count(s => s.ActiveSelf));
        // Together with the count above, this proves that the lit segments are the first ones,
        // without gaps.
        Assert.All(stat.Progress.Take(shown), s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void The_gold_count_follows_the_player_s_gold_without_being_asked_to_redraw()
    {
        ServeScripted();
        var home = StartToHome();
        Assert.Equal("137", home.goldText!.Text);

        GameManager.Instance.model.user!.gold = 90;
        // The label changes after one step, although the test calls no refresh method.
        Host.Step();
        Assert.Equal("90", home.goldText.Text);
    }

    [Fact]
    public void Level_ups_a_battle_left_open_on_home_also_when_the_home_scene_reloads_the_model_file()
    {
        // From level 2 on the home scene reloads the model file, which does not keep the level-ups.
        SetReply("hello", """{"name":"Scout","gold":137,"backpacks":4,"level":4,"lang":0}""");
        ServeScripted();
        StartToHome();
        // The rewards are put straight into the model after the first visit, so the second load
        // has to carry them across the reload.
        GameManager.Instance.model.upLevelReward = [new Level { number = 3 }, new Level { number = 4, rewardType = "gold", rewardValue = 50 }];
        NewLevelWindow.mastShow = true;

        Host.Load(SceneTable.Home);
        Host.Step(2);

        // Sibling order shows how the windows are stacked: level 4 comes before level 3, the
        // reverse of the reward list.
        var windows = Host.FindAll<NewLevelWindow>(includeInactive: false)
            .OrderBy(w => w.Transform.GetSiblingIndex()).Select(w => w.number!.Text).ToArray();
        Assert.Equal(["4", "3"], windows);
        // Flag and list are both used up, so the same level-ups are not left waiting for another
        // visit.
        Assert.False(NewLevelWindow.mastShow);
        Assert.Empty(GameManager.Instance.model.upLevelReward!);
    }
}
