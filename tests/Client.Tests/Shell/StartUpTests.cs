/*
 * Follows a launch from the first scene through the preloader to home. One test uses the embedded
 * server with a real data folder; the others use scripted replies, so requests can be counted,
 * changed or held back. StartToHome returns once the model is in step, the channel is free and
 * home has its data, whereas the two preloader tests wait only for the home scene to become
 * active. The preloader has two ways out, start-up completing or its line running out, and each
 * has its own test.
 */
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

public sealed class StartUpTests : ShellTest
{
    [Fact]
    public void A_new_player_goes_from_the_first_scene_through_the_preloader_to_home_with_the_servers_numbers()
    {
        var boot = BootEmbedded();
        Assert.NotNull(boot.Server);
        Assert.Equal(("127.0.0.1", boot.Server!.GamePort), (GameServer.Host, GameServer.Port));

        var home = StartToHome();

        Assert.Equal([SceneTable.First, SceneTable.Preloader, SceneTable.Home], Loaded);
        // The expected numbers are asked from the server under the same device id, so the test
        // does not depend on what a new player is given.
        var kept = ServerProbe.Hello(boot.Server.GamePort, GameManager.Instance.model.deviceID);
        Assert.Equal(kept.gold.ToString(), home.goldText!.Text);
        Assert.Equal(kept.backpacks.ToString(), home.backpacksText!.Text);
        Assert.Equal((kept.gold, kept.backpacks), (GameManager.Instance.model.user!.gold, GameManager.Instance.model.user!.backpacks));
        Assert.True(File.Exists(Path.Combine(Host.DataFolder, GameBoot.EmbeddedServerFolder, "brigade.db")));
        // The fallback is 0, so -1 can only come from a stored value.
        Assert.Equal(-1, Preferences.GetInt(HomeScene.FirstStartKey, 0));
        Assert.Equal(60, Host.Loop.App.TargetFrameRate);
    }

    [Fact]
    public void Start_up_and_preload_send_their_requests_in_order_and_a_second_home_visit_does_not_preload_again()
    {
        var server = ServeScripted();
        var home = StartToHome();

        Assert.Equal(["hello", "state", "rules", "hello", "lang/base", "lang/get", "getTasksGeneral"], server.Requests.Select(r => r.Name));
        Assert.Equal("0", server.Requests.Single(r => r.Name == "lang/get").Body);
        Assert.Equal(("137", "4"), (home.goldText!.Text, home.backpacksText!.Text));
        Assert.Equal(("Scout", "1"), (home.userStat!.Name!.Text, home.userStat.Level!.Text));

        Host.Load(SceneTable.Home);
        // The channel may still be free right after the load, so the count is needed as well: it
        // shows that the second visit's request was sent.
        StepUntil(() => Count("getTasksGeneral") == 2 && !GameServer.isInUse, "the second visit's tasks request");
        Host.Step(2);

        // Seven requests from the first visit plus one for tasks make 8; a repeated preload would
        // add more.
        Assert.Equal(8, server.Requests.Count);
        Assert.Equal(("137", "4"), (Host.Find<HomeScene>()!.goldText!.Text, Host.Find<HomeScene>()!.backpacksText!.Text));
    }

    [Fact]
    public void A_player_above_level_one_reloads_the_model_on_every_home_visit_and_so_fetches_the_start_up_data_again()
    {
        // Set before the game starts, because hello is the first request sent. Level 3 replaces
        // the level 1 of the default player.
        SetReply("hello", """{"gold":5,"level":3}""");
        var server = ServeScripted();
        StartToHome();
        Assert.Equal(-1, GameManager.Instance.model.tutorialScene);

        Host.Load(SceneTable.Home);
        StepUntil(() => Count("getTasksGeneral") == 2 && !GameServer.isInUse, "the second visit's requests");

        Assert.Equal(2, Count("state"));
        Assert.Equal(2, Count("rules"));
    }

    [Fact]
    public void The_preloader_opens_home_when_start_up_is_complete_without_waiting_for_its_line()
    {
        ServeScripted();
        Host.Load(SceneTable.First);
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home, "the home scene");

        // The line needs about seven seconds to run out; start-up against a local server takes a fraction of that.
        Assert.True(Host.Loop.Clock.Now < 3f, $"home opened after {Host.Loop.Clock.Now} s");
        // The flag tells the two ways out apart: true here, false when the line ran out first.
        Assert.True(GameManager.Instance.initComplite);
    }

    [Fact]
    public void The_preloader_opens_home_when_its_line_runs_out_even_if_start_up_is_still_waiting()
    {
        // Holds back the reply to hello. Once set, the event stays open, so the second hello of
        // the launch passes straight through.
        using var hold = new ManualResetEventSlim();
        ServeScripted((name, _) =>
        {
            if (name == "hello")
            {
                // The limit frees the server's thread even if the test never gets as far as
                // setting the event.
                hold.Wait(TimeSpan.FromSeconds(15));
            }
            // Null hands the request on to Replies, so the other requests, and hello once
            // released, get their usual answer.
            return null;
        });
        Host.Load(SceneTable.First);
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home, "the home scene");
        // The release sits in a finally block so that a failed check does not leave the reply
        // blocked while the game is taken down.
        try
        {
            Assert.False(GameManager.Instance.initComplite);
            Assert.InRange(Host.Loop.Clock.Now, 7f, 9f);
            // Without a player yet, home shows its placeholders rather than failing.
            Assert.Equal("0", Host.Find<HomeScene>()!.goldText!.Text);
            Assert.Equal("", Host.Get<Label>("Home/TopBar/Player/Card/LevelStar/Level").Text);
        }
        finally
        {
            hold.Set();
        }
        // Home is already open here, so the change from "0" to "137" shows that it picks up data
        // arriving late.
        StepUntil(() => GameManager.Instance.model.syncronized && !GameServer.isInUse, "start-up and preload");
        Host.Step(2);
        Assert.Equal("137", Host.Find<HomeScene>()!.goldText!.Text);
    }
}
