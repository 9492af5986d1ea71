using System.Collections;
using static ScreenStage;

/// <summary>The campaign's screens for the screen browser: the choice, the map of a new and of an advanced player, a campaign battle's line.</summary>
static class CampaignScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("WayWindowScript", "the campaign choice over the home screen: both campaigns with their stars", ScreenFixtures.New, Choice),
        new("CampaignScene", "a new player's map: the first city open, the others locked, its first area ready to fight", ScreenFixtures.New, s => Map(s, ScreenFixtures.New, 0)),
        new("CampaignScene-advanced", "an advanced player's map: liberated and enemy cities, stars on the areas, the next area's enemy", ScreenFixtures.Rich, s => Map(s, ScreenFixtures.Rich, 1)),
        new("CampainLayout", "the advanced player's road of points, rolled on to the front", ScreenFixtures.Rich, Road, 90),
        new("CampaignScene-locked", "a locked city tapped: the panel says what opens it", ScreenFixtures.Rich, Locked),
        new("BattleScene-campaign", "a campaign battle started from the map: the player's general speaks in the cloud", ScreenFixtures.Rich, Line, 0),
    ];

    /// <summary>
    /// The advanced player's stars: toward Stahlburg the first city liberated but for one area and the second begun;
    /// toward Salviona the first city liberated, the second nearly, the third begun.
    /// </summary>
    public static List<List<List<int>>> AdvancedProgress() =>
    [
        [[3, 3, 2], [2, 1, 0], [0, 0, 0]],
        [[3, 3, 3], [3, 2, 2], [1, 0, 0], [0, 0, 0]],
    ];

    static IEnumerator Choice(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        Require<HomeScene>().OpenWayWindow();
    }

    static IEnumerator Map(ScreenStage s, string fixture, int campaign)
    {
        // The map the last shot left open serves again: the player and the campaign are the same.
        if (s.Player == fixture && Find<CampaignScene>() is { } open && Game.selectedCampaign == campaign)
        {
            open.ShowRoad(false);
            open.DrawMap();
            yield break;
        }
        yield return s.Home(fixture);
        Require<HomeScene>().OpenWayWindow();
        var way = Require<WayWindowScript>();
        if (campaign == 0)
            way.ToBerlin();
        else
            way.ToMoscow();
        yield return Until(() => s.Loop.Scenes.ActiveScene.Name == SceneTable.Campaign && Find<CampaignScene>() is not null, "the campaign map");
        yield return null;
        if (campaign == 1)
        {
            // The city the player is fighting for.
            Require<CampaignScene>().NextCity();
        }
    }

    static IEnumerator Road(ScreenStage s)
    {
        yield return Map(s, ScreenFixtures.Rich, 1);
        Require<CampaignScene>().ShowRoad(true);
    }

    static IEnumerator Locked(ScreenStage s)
    {
        yield return Map(s, ScreenFixtures.Rich, 1);
        var map = Require<CampaignScene>();
        Part(map.buttons.LastOrDefault(), "locked city").Select();
    }

    static IEnumerator Line(ScreenStage s)
    {
        yield return Map(s, ScreenFixtures.Rich, 1);
        var map = Require<CampaignScene>();
        Part(map.areaInfo, "area panel").StartBattle();
        yield return Until(() => Find<BattleScene>() is { } b && Shown(b.textPlstart), "the general's line", TimeSpan.FromSeconds(60));
        yield return Frames(30);
    }
}
