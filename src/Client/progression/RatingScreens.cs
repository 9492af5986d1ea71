/*
 * Lists the rating and battle-limit screens for the screen browser, each entry with a routine that
 * drives the running game into the state to be shown. The routines build on one another: Waiting
 * and Help start from Rating, and Advert starts from NoBattles. They wait on conditions or frames
 * between steps, because the windows fill from server replies and per-frame updates.
 */
using System.Collections;
using GameModel;
using static ScreenStage;

/// <summary>The arena rating's windows in the screen browser.</summary>
static class RatingScreens
{
    /// <summary>
    /// The fixture named in an entry is the same one its routine hands to s.Home, so change the two
    /// together.
    /// </summary>
    public static readonly ScreenEntry[] Entries =
    [
        new("RatingWindowScript", "the arena rating: the best players, the veteran's place, rating and neighbours, what the place earns", ScreenFixtures.Rich, Rating),
        new("ArenaRewardWindow-waiting", "the rating with yesterday's place reward waiting and its collect button", ScreenFixtures.Rich, Waiting),
        new("RatingHelpWindowScript", "the arena reward table: a row for every range of places in the rules", ScreenFixtures.Rich, Help),
        new("NoBattlesTodayScript", "the battle limit: one more battle for gold or for an advertisement", ScreenFixtures.New, NoBattles),
        new("NoBattlesTodayScript-retry", "the battle limit while a failed advertisement load waits for its next attempt", ScreenFixtures.New, Retry),
        new("LocalAdPlayer-arena", "the advertisement film that pays for one more arena battle", ScreenFixtures.New, Advert, 60),
    ];

    static RatingWindowScript Window() => (RatingWindowScript)Part(Require<HomeScene>().ratingWindow, "rating window");

    static IEnumerator Rating(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Rich);
        Require<HomeScene>().OpenRatingWindow();
        // The table alone is not enough: RatingTimerViewer hides the countdown and both buttons
        // until the timer is synchronized.
        yield return Until(() => Game.ranks is not null && !GameServer.isInUse && Find<Rating.RatingTimer>() is { synchronized: true }, "the rating table and its timer");
        // The viewer redraws every 0.3 s; at 60 frames a second, 20 frames last about 0.33 s,
        // enough for one redraw.
        yield return Frames(20);
    }

    /// <summary>The reward the server set aside at the last award moment, as its "getRanks" reply brings it.</summary>
    static IEnumerator Waiting(ScreenStage s)
    {
        // Comes first, so the table's reply is already in before the reward is set by hand.
        yield return Rating(s);
        var user = Part(Game.user, "player");
        user.arenaRewardPresent = true;
        // 86400 seconds are one day, so the timeout is the award moment before the coming one:
        // 1000000 gives 913600.
        user.arenaResult = new ArenaResult { gold = 300, exp = 200, timeout = Game.state!.arenaAwardMoment - 86400 };
        // The value below must be -1 or less: GetTimeToReward truncates towards zero, so -0.5
        // would count as zero and keep the countdown row.
        var timer = Require<Rating.RatingTimer>();
        // The period has run out, so the collect button stands where the countdown was.
        timer.lengthInSecconds = -1;
        Part(Window().rewardWindow, "reward panel").Show();
        yield return Frames(10);
    }

    static IEnumerator Help(ScreenStage s)
    {
        yield return Rating(s);
        Part(Window().helpWindow, "reward table").OpenWindow();
    }

    static IEnumerator NoBattles(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        Part(Require<HomeScene>().noBattlesToday, "battle-limit window").OpenWindow();
        yield return Frames(5);
    }

    static IEnumerator Retry(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        var ads = Part(Require<HomeScene>().adManager, "advertisement");
        // A unit the advertising service does not know never loads.
        ads.adUnitId = "";
        // Opened after the id is cleared, because Open asks for an advertisement at once.
        Part(Require<HomeScene>().noBattlesToday, "battle-limit window").OpenWindow();
        yield return Frames(5);
    }

    static IEnumerator Advert(ScreenStage s)
    {
        yield return NoBattles(s);
        // Calls the button's handler directly, so it does not matter whether the button is enabled
        // yet.
        Require<HomeScene>().OnContinueFightAdsPressed();
        yield return Until(() => Find<LocalAdPlayer>() is not null, "the advertisement film");
    }
}
