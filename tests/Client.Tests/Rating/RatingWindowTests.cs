/*
 * Drives the rating window with clicks, direct calls and clock moves, and compares what it shows
 * with what the server tells a second connection. Each test begins with StartToHome, because the
 * windows and the model's data can be reached only after it; OpenRating then opens the window and
 * waits for both the table and the countdown. Where a state is hard to reach through play, a test
 * writes it into the model or the timer and lets the window draw or react.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;
using Rating;

namespace Brigade.Client.Tests.Rating;

/// <summary>The rating window against the in-process server: the place and the names, the reward timer, and the one collect path.</summary>
[Collection(NetCollection.Name)]
public sealed class RatingWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own server, data
    /// folder and player.
    /// </summary>
    readonly RatingGame _game = new();

    /// <summary>
    /// Looked up again on each read through the home scene; it throws while no home screen is
    /// loaded.
    /// </summary>
    RatingTimer Timer => _game.Rating.ratingTimer!;

    /// <summary>
    /// Reads the label beside the translator, which is the text the player sees and not the base
    /// text's id.
    /// </summary>
    static string Shown(TranslatorScript label) => label.SceneObject.GetComponent<Label>()!.Text;

    ArenaRewardWindow Reward => _game.Rating.rewardWindow!;

    void OpenRating()
    {
        _game.Host.Click("Home/Menu/RatingButton/Face");
        // The table and the timer are waited for separately, and no request may still be running,
        // or the next one would meet a busy channel.
        _game.StepUntil(() => _game.Model.ranks is not null && !GameServer.isInUse && Timer.synchronized, "the rating table and the timer");
        // Steps just past the viewer's refresh interval, so that it has redrawn with the
        // synchronised time.
        _game.Host.StepSeconds(RatingTimerViewer.Refresh + 0.1f);
    }

    [Fact]
    public void The_name_every_new_player_starts_with_is_shown_in_the_players_language()
    {
        _game.StartToHome();
        var starting = _game.Model.rules.default_user!.name;
        // Confirms the precondition: the server has given this player the name that the rules hand
        // out.
        Assert.Equal(starting, _game.ServerRecord().name);
        // The player's language has its own word for the starting name.
        _game.Model.langBase[starting] = 9001;
        // A translation takes two steps, from base text to number and from number to text. Both
        // entries must exist before the window opens and draws the names.
        _game.Model.langData[9001] = "Recruit";
        OpenRating();
        var server = Brigade.Wire.Json.WireJson.ParseOrNull<Ranks>(_game.Ask("getRanks"))!;
        // In the top list the label's parent is switched on and off, so the parent is tested; in
        // the list around the player it is the label itself.
        var shown = _game.Rating.top.Where(l => l.Transform.Parent!.SceneObject.ActiveSelf).Select(l => l.Text).ToArray();
        Assert.Equal(server.players!.Select(p => p.name == starting ? "Recruit" : p.name), shown);
        Assert.Contains("Recruit", shown);
        Assert.Contains($"{server.rank}. Recruit", _game.Rating.around.Where(l => l.SceneObject.ActiveSelf).Select(l => l.Text));
        // Hidden rows are included here, so the untranslated name may not linger in one of them
        // either.
        Assert.DoesNotContain(_game.Rating.around.Select(l => l.Text), t => t.Contains(starting, StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_shows_the_servers_place_and_names_and_nothing_of_the_place_before_its_answer()
    {
        _game.StartToHome();
        var name = _game.ServerRecord().name;
        // The place of the award that fell at midnight is collected elsewhere first: what shows is today's place.
        _game.Ask("getRanks");
        // The reply is ignored; the request is made for its effect on the server, which then has
        // no reward waiting when the window opens.
        _game.Ask("getArenaReward");

        // The click's own frame sends the request; the reply can only be read on a later frame.
        _game.Host.Click("Home/Menu/RatingButton/Face");
        // The request is on its way: no place, no reward marks, no button.
        Assert.True(GameServer.isInUse);
        Assert.False(_game.Rating.rank!.ActiveSelf);
        Assert.False(_game.Rating.list!.ActiveSelf);
        Assert.All(new[] { Reward.GrabButton!, Reward.helpButt!, Reward.rewardTimer!, Reward.back03! }, o => Assert.False(o.ActiveSelf));

        _game.StepUntil(() => _game.Rating.rank.ActiveSelf, "the table");
        // One more frame lets the reward part draw itself from the table that has just arrived.
        _game.Host.Step();
        // Asked over the second connection, so the expected values do not come from the client's
        // own model.
        var server = Brigade.Wire.Json.WireJson.ParseOrNull<Ranks>(_game.Ask("getRanks"))!;
        var shown = _game.Rating.top.Where(l => l.Transform.Parent!.SceneObject.ActiveSelf).Select(l => l.Text).ToArray();
        Assert.Equal(server.players!.Select(p => p.name), shown);
        Assert.Contains(name, shown);
        Assert.Equal(server.rank, _game.Model.ranks!.rank);
        Assert.Equal($"Ваше место: {server.rank}", Shown(_game.Rating.myRank!));
        Assert.Equal($"Ваш рейтинг: {_game.Model.ranks!.rating}", Shown(_game.Rating.myRating!));
        Assert.Contains($"{server.rank}. {name}", _game.Rating.around.Where(l => l.SceneObject.ActiveSelf).Select(l => l.Text));
        // The place's range is shown before the award moment, on the place's background.
        var range = _game.Model.rules.arenaRewards!.Last(r => r.contain(server.rank));
        Assert.Equal((range.gold.ToString(), range.exp.ToString()), (Reward.gold!.Text, Reward.exp!.Text));
        Assert.Equal($"Награда за {server.rank} место", Shown(Reward.caption!));
        // Exactly one background is on, and the numbers run against the places: back03 for first,
        // back02 for second, back01 for all others.
        Assert.Equal((server.rank == 1, server.rank == 2, server.rank > 2), (Reward.back03!.ActiveSelf, Reward.back02!.ActiveSelf, Reward.back01!.ActiveSelf));
    }

    [Fact]
    public void The_timer_table_by_place_and_time_left_and_a_stored_end_long_past()
    {
        _game.StartToHome();
        // Nothing in this test advances the server's clock, so the end of the period can be
        // compared to the exact second.
        var before = _game.Clock.Seconds;
        OpenRating();
        // Nothing was stored (an end in 1970): the server's clock starts a period of 12 hours, kept on the server.
        Assert.Equal(before + 43200, (long)(Timer.endTime - DateTime.UnixEpoch).TotalSeconds);
        Assert.Equal(before + 43200, long.Parse(_game.Ask("getArenaTimer")));

        var viewer = Reward.viewer!;
        var user = _game.Model.user!;
        var ranks = _game.Model.ranks!;
        // Its timeout is one day before the coming award moment, which makes it the result of the
        // previous award.
        var waiting = new ArenaResult { gold = 500, exp = 300, timeout = _game.Model.state!.arenaAwardMoment - 86400 };
        // Place 100 still has the timer and 101 gets the help button instead. 3725 seconds are 1
        // hour, 2 minutes and 5 seconds; 90061 add a whole day in front. At 0 and -0.5 the timer
        // stays with its empty text, while at -1 it is gone. The collect button follows the
        // waiting reward, whatever the place.
        var cases = new (int Rank, float Left, bool Waiting, string Text, bool Timer, bool Button, bool Help)[]
        {
            (101, 100, false, "", false, false, true),
            (101, -1, true, "", false, true, false),
            (1, 3725, false, "01:02:05", true, false, false),
            (1, 90061, false, "1.01:01:01", true, false, false),
            (1, 0, false, RatingTimerViewer.EMPTY_STRING, true, false, false),
            (1, -1, true, "", false, true, false),
            (100, -0.5f, true, RatingTimerViewer.EMPTY_STRING, true, true, false),
        };
        foreach (var c in cases)
        {
            ranks.rank = c.Rank;
            user.arenaRewardPresent = c.Waiting;
            user.arenaResult = c.Waiting ? waiting : new ArenaResult();
            // Draw follows with no frame in between, so neither the running countdown nor a server
            // reply can change the case.
            Timer.lengthInSecconds = c.Left;
            viewer.Draw();
            Assert.Equal((c.Text, c.Timer, c.Button, c.Help),
                (viewer.textMesh!.Text, viewer.timeViewer!.ActiveSelf, viewer.rewardButton!.ActiveSelf, viewer.helpButton!.ActiveSelf));
        }

        // A period that reads as ended with nothing to collect is asked of the server, which has it running still.
        user.arenaRewardPresent = false;
        Timer.lengthInSecconds = -1;
        viewer.Draw();
        Assert.False(viewer.rewardButton!.ActiveSelf);
        // The whole period is 43200 seconds, so a value above 40000 can only come from a new count
        // and still leaves room for the time already run.
        _game.StepUntil(() => Timer.lengthInSecconds > 40000 && !GameServer.isInUse, "the countdown counted again from the server");
        // The end is the same as before: the server reported its running period and did not start
        // another.
        Assert.Equal(before + 43200, (long)(Timer.endTime - DateTime.UnixEpoch).TotalSeconds);
    }

    [Fact]
    public void A_waiting_reward_is_paid_once_and_the_second_collect_is_refused_with_its_reason()
    {
        _game.StartToHome();
        // Opening the window once starts the 12-hour period on the server, so that the day added
        // below runs past its end.
        OpenRating();
        _game.Host.PressKey(Key.Escape);
        Assert.False(_game.Rating.SceneObject.ActiveSelf);

        // Past the award moment and the end of the timer's period: yesterday's place 1 waits to be collected.
        _game.Clock.Advance(TimeSpan.FromDays(1));
        var gold = _game.ServerRecord().gold;
        _game.Home.OpenRatingWindow();
        // The table is still in the model from the first opening, so the collect button is the
        // condition that really waits here.
        _game.StepUntil(() => _game.Model.ranks is not null && !GameServer.isInUse && Reward.GrabButton!.ActiveSelf, "the collect button");
        // What the server set aside for yesterday's place.
        var first = _game.ServerRecord().arenaResult!;
        // With zero amounts the checks below would pass even if nothing were paid.
        Assert.True(first.gold > 0 && first.exp > 0);
        Assert.Equal(("Награда за место ждёт вас", first.gold.ToString(), first.exp.ToString()), (Shown(Reward.caption!), Reward.gold!.Text, Reward.exp!.Text));

        _game.Host.Click("Home/RatingWindow/Body/Mine/ArenaRewardWindow/Content/Controls/GrabButton");
        _game.StepUntil(() => _game.Rating.status!.SceneObject.ActiveSelf && !GameServer.isInUse, "the collection's result");
        Assert.Equal($"Получено: {first.gold} золота и {first.exp} опыта", _game.Rating.status!.Text);
        var paid = _game.ServerRecord();
        // A level the experience reached may pay gold of its own on top.
        Assert.Equal(_game.Model.arenaRewardResult!.gold, paid.gold);
        Assert.True(paid.gold >= gold + first.gold);
        // The model and the home label must both hold the server's total, so the player sees the
        // payment without loading the scene again.
        Assert.Equal(paid.gold, _game.Model.user!.gold);
        Assert.Equal(paid.gold.ToString(), _game.Home.goldText!.Text);
        _game.StepUntil(() => !Reward.GrabButton!.ActiveSelf, "the button gone with the reward");

        // Called directly, because the button has gone and can no longer be clicked.
        _game.Rating.GetArenaReward();
        // The status line is already visible from the first collection, so only a change of its
        // text shows that the second answer is in.
        _game.StepUntil(() => _game.Rating.status!.Text != $"Получено: {first.gold} золота и {first.exp} опыта" && !GameServer.isInUse, "the second collection's answer");
        Assert.Equal(RatingWindowScript.NothingToCollect, _game.Rating.status!.Text);
        Assert.Equal(paid.gold, _game.ServerRecord().gold);
        Assert.Equal(paid.gold, _game.Model.user!.gold);
    }

    [Fact]
    public void An_award_moment_passed_while_the_window_is_open_loads_the_table_once_more_and_takes_the_servers_next_moment()
    {
        _game.StartToHome();
        OpenRating();
        var state = _game.Model.state!;
        var next = state.arenaAwardMoment;
        // Kept to tell a reload by identity, since a new table may hold equal values.
        var table = _game.Model.ranks;
        // As the window sees it, the last award fell an hour ago.
        state.arenaAwardMoment = next - 86400 - 3600;
        // One frame is enough for the window to see that the moment has passed; it hides the list
        // and keeps updated raised until the new table is in.
        _game.Host.Step();
        Assert.True(_game.Rating.updated);
        Assert.False(_game.Rating.list!.ActiveSelf);
        _game.StepUntil(() => !_game.Rating.updated && !GameServer.isInUse, "the table loaded again");
        Assert.NotSame(table, _game.Model.ranks);
        // The reload must also bring back the server's moment. If the past one stayed, the window
        // would find it passed again.
        Assert.Equal(next, state.arenaAwardMoment);
        Assert.True(_game.Rating.list.ActiveSelf);
        // The next moment lies ahead: no further reload.
        var reloaded = _game.Model.ranks;
        _game.Host.Step(5);
        Assert.Same(reloaded, _game.Model.ranks);
        Assert.False(_game.Rating.updated);
    }

    [Fact]
    public void The_reward_table_has_a_row_for_every_range_of_the_rules()
    {
        _game.StartToHome();
        OpenRating();
        var rules = _game.Model.rules;
        // Replaced before the help window opens, since opening fills the rows. A range of one
        // place uses the short wording, and an amount left out counts as 0, so the first row reads
        // "1 место|9|0".
        rules.arenaRewards = [new() { from = 1, to = 1, gold = 9 }, new() { from = 2, to = 3, exp = 7 }, new() { from = 4, to = 10, gold = 1, exp = 2 }];
        var help = _game.Rating.helpWindow!;
        help.OpenWindow();
        _game.Host.Step();
        var rows = help.ArenaRewardHelps.Where(r => r.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(
            ["1 место|9|0", "С 2 по 3 место|0|7", "С 4 по 10 место|1|2"],
            rows.Select(r => (r.onePlace!.SceneObject.ActiveSelf ? Shown(r.onePlace) : Shown(r.somePlaces!)) + "|" + r.gold!.Text + "|" + r.exp!.Text));

        // Fewer ranges later hide the rows left over.
        rules.arenaRewards = [new() { from = 1, to = 100, gold = 5 }];
        // Closed and opened again so that the rows are filled from the new rules; two of the three
        // must then be hidden.
        help.CloseWindow();
        help.OpenWindow();
        _game.Host.Step();
        Assert.Equal(["С 1 по 100 место"], help.ArenaRewardHelps.Where(r => r.SceneObject.ActiveSelf).Select(r => Shown(r.somePlaces!)));
    }

    public void Dispose() => _game.Dispose();
}
