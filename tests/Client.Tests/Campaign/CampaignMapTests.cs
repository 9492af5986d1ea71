/*
 * Checks how the campaign map turns a player's stars into what its cities and areas show and
 * allow. Each test writes the stars into the server's record through Progress before the game
 * starts, then opens the map and reads its buttons and panels. Look reduces a button to a tuple,
 * which the theories compare with their expected rows. Two stars on an area open the next one, and
 * two on a city's last area open the next city. Some tests also call the map's methods directly
 * where the button is disabled or hidden, so the refusal must hold in the method too.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Campaign;

/// <summary>The campaign map drawn from the player's stars as the server keeps them, and what its cities and areas let the player do.</summary>
[Collection(NetCollection.Name)]
public sealed class CampaignMapTests
{
    /// <summary>What a city or area button shows: its lit stars, the lock cover, the enemy and liberated marks, the frame.</summary>
    static (int Stars, bool Closed, bool Enemy, bool Liberated, bool Selected) Look(CityButton b) =>
        (new[] { b.StarOn1, b.StarOn2, b.StarOn3 }.Count(s => s!.ActiveSelf), b.Closed!.ActiveSelf, b.Enemy!.ActiveSelf, b.PL!.ActiveSelf, b.Selection!.ActiveSelf);

    /// <summary>
    /// Fills only the first campaign; the second always gets four cities of zeros. Each row is
    /// copied into a new list, so the record does not share the theory's arrays.
    /// </summary>
    static void Progress(User u, int[][] toBerlin) =>
        u.campaigns = [[.. toBerlin.Select(c => c.ToList())], [[0, 0, 0], [0, 0, 0], [0, 0, 0], [0, 0, 0]]];

    /// <summary>
    /// The expected tuples follow Look's order: stars, closed, enemy, liberated, selected. For 3,
    /// 3, 2 the sum is 8, and 8 / 3 rounds down to 2; for 2, 2, 1 it is 5, which gives 1.
    /// </summary>
    public static TheoryData<int[][], (int, bool, bool, bool, bool)[]> CityCases => new()
    {
        // The average of a city's areas, rounded down; liberated only with three stars on each.
        { [[3, 3, 2], [0, 0, 0], [0, 0, 0]], [(2, false, true, false, true), (0, false, true, false, false), (0, true, true, false, false)] },
        { [[3, 3, 3], [1, 0, 0], [0, 0, 0]], [(3, false, false, true, true), (0, false, true, false, false), (0, true, true, false, false)] },
        // A single star on the last area keeps the next city closed.
        { [[2, 2, 1], [0, 0, 0], [0, 0, 0]], [(1, false, true, false, true), (0, true, true, false, false), (0, true, true, false, false)] },
    };

    [Theory]
    [MemberData(nameof(CityCases))]
    public void Cities_show_their_average_stars_and_open_by_the_last_area_before_them(int[][] stars, (int, bool, bool, bool, bool)[] shown)
    {
        using var h = new CampaignHarness(u => Progress(u, stars));
        var map = h.OpenMap();
        Assert.True(map.berlin!.ActiveSelf);
        Assert.False(map.moscow!.ActiveSelf);
        Assert.Equal(shown, map.berlinButtons.Select(Look).ToArray());
        // Three cities of three areas with up to three stars each make 27. The label's prefix is
        // removed so that only the numbers are compared, "8 из 27" for the first case.
        Assert.Equal(stars.Sum(c => c.Sum()).ToString() + " из 27", h.Host.Get("Campaign/Top/Heading/StarTotal/Count").GetComponent<Label>()!.Text.Replace("Звёзды: ", ""));
    }

    /// <summary>
    /// The tuples are stars, closed, enemy and liberated, without the selection mark. In 3, 2, 1
    /// the last area is open because of the 2 before it, not because of its own star.
    /// </summary>
    public static TheoryData<int[], (int, bool, bool, bool)[]> AreaCases => new()
    {
        // The first area is always open; the next opens at two stars of the one before; a liberated one is fought no more.
        { [0, 0, 0], [(0, false, true, false), (0, true, true, false), (0, true, true, false)] },
        { [1, 0, 0], [(1, false, true, false), (0, true, true, false), (0, true, true, false)] },
        { [2, 0, 0], [(2, false, true, false), (0, false, true, false), (0, true, true, false)] },
        { [3, 2, 1], [(3, false, false, true), (2, false, true, false), (1, false, true, false)] },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void Areas_show_their_stars_and_open_by_the_maps_rule(int[] stars, (int, bool, bool, bool)[] shown)
    {
        using var h = new CampaignHarness(u => Progress(u, [stars, [0, 0, 0], [0, 0, 0]]));
        var map = h.OpenMap();
        var areas = map.berlinArea[0].info;
        Assert.True(map.berlinArea[0].area!.ActiveSelf);
        Assert.False(map.berlinArea[1].area!.ActiveSelf);
        Assert.Equal(shown, areas.Select(b => { var l = Look(b); return (l.Stars, l.Closed, l.Enemy, l.Liberated); }).ToArray());
        // An area can be clicked when it is open and has fewer than three stars: 3, 2, 1 gives
        // false, true, true, and 1, 0, 0 gives true, false, false.
        for (int i = 0; i < areas.Count; i++)
            Assert.Equal(!shown[i].Item2 && stars[i] < 3, CampaignHarness.Model.canClickAreaButton(i));
    }

    [Fact]
    public void A_locked_city_cannot_be_chosen_and_says_what_opens_it_and_a_locked_area_starts_no_battle()
    {
        // One star on the second area keeps the third locked, and none on the third keeps the
        // second city locked, so one record serves both refusals.
        using var h = new CampaignHarness(u => Progress(u, [[2, 1, 0], [0, 0, 0], [0, 0, 0]]));
        var map = h.OpenMap();
        var model = CampaignHarness.Model;
        h.Host.Click("Campaign/Berlin/Cities/City1");
        h.Host.Step();
        Assert.Equal(0, model.selectedCity);
        Assert.True(map.berlinArea[0].area!.ActiveSelf);
        var info = map.areaInfo!;
        Assert.Equal(CampaignText.CityLocked, h.Host.Get("Campaign/AreaInfo/Message").GetComponent<Label>()!.Text);
        Assert.False(info.battleButton!.SceneObject.ActiveSelf);
        Assert.False(map.nextCity!.Interactable);
        // The button is disabled, so the method is called directly to show that it refuses by
        // itself.
        map.NextCity();
        Assert.Equal(0, model.selectedCity);

        // The third area waits for two stars on the second; tapped, it says so, and its battle does not start.
        h.Host.Click("Campaign/Berlin/CityPanel/Areas0/Area2");
        h.Host.Step();
        Assert.Equal(CampaignText.AreaLocked, h.Host.Get("Campaign/AreaInfo/Message").GetComponent<Label>()!.Text);
        Assert.False(info.battleButton.SceneObject.ActiveSelf);
        // The panel's battle button is hidden, so the area is asked directly. The steps that
        // follow give a wrongly started battle time to change the scene.
        map.berlinArea[0].info[2].Battle();
        h.Host.Step(3);
        Assert.Equal(SceneTable.Campaign, h.Host.ActiveScene.Name);

        // The second area is open: its enemy and reward are the rules' for the difficulty its star earned.
        h.Host.Click("Campaign/Berlin/CityPanel/Areas0/Area1");
        h.Host.Step();
        // The indices are campaign, city, area and level. The level equals the stars already
        // earned, so one star picks level 1, where an area without stars would use level 0.
        var level = model.rules.campaigns![0][0].areas![1][1];
        Assert.True(info.battleButton.SceneObject.ActiveSelf);
        Assert.Equal(level.cards!.Count, info.enemySlots.Count(s => s.ActiveSelf));
        // Only as many portraits as the level has cards are compared; the count of active slots
        // above covers the rest.
        Assert.Equal(level.cards.Select(c => $"cards/portraits/card{c.id}.svg"), info.enemyPortraits.Take(level.cards.Count).Select(p => p.Sprite!.ArtName));
        Assert.Equal($"Награда: {level.reward_gold}", h.Host.Get("Campaign/AreaInfo/Details/Reward/Amount").GetComponent<Label>()!.Text);
        Assert.Equal([true, false, false], info.earned.Select(e => e.ActiveSelf));
    }

    [Fact]
    public void Every_base_text_of_the_choice_the_map_and_its_road_is_in_the_base_table()
    {
        var table = Brigade.Server.Game.GameContent.BuiltInTexts().Texts.Select(t => t[0]).ToHashSet();
        using var h = new CampaignHarness(u => Progress(u, [[3, 2, 0], [0, 0, 0], [0, 0, 0]]));
        h.StartToHome();
        h.Host.Click("Home/Centre/CampaignButton");
        var window = h.Host.Get("Home/" + WayWindowLayout.WindowName).Transform;
        // ToList reads the texts at once. Left lazy, the query would run only after the click
        // below has led away from the home screen and its window.
        var texts = Texts(h.Host, t => Under(t.Transform, window)).ToList();
        h.Host.Click($"Home/{WayWindowLayout.WindowName}/Campaigns/Campaign1/ToMoscow");
        h.StepUntil(() => h.Host.Find<CampaignScene>() is not null, "the campaign map");
        h.Host.Step(2);
        var map = h.Host.Find<CampaignScene>()!;
        // Brings the locked city's message onto the screen, so that the next gathering picks it
        // up.
        map.ShowLocked(map.moscowButtons[1], city: true);
        texts.AddRange(Texts(h.Host));
        map.ShowRoad(true);
        h.Host.Step();
        texts.AddRange(Texts(h.Host));
        texts.AddRange([.. CampaignText.StarRules, CampaignText.Liberated, CampaignText.AreaLocked, CampaignText.FirstAreaLocked, CampaignText.CampaignTitle(0)]);
        // CityLocked is not among the texts added by hand, so finding it proves that the gathering
        // reached the map's panel. Without this, a walk that missed it could still pass the table
        // check.
        Assert.Contains(CampaignText.CityLocked, texts);
        Assert.Contains("Поход на Сальвиону", texts);
        Assert.All(texts.Distinct(), t => Assert.Contains(t, table));
    }

    /// <summary>
    /// Climbs the parents until it meets the root or runs out of them. The comparison is by
    /// reference, and the root counts as under itself.
    /// </summary>
    static bool Under(Transform t, Transform root)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Takes a translator's idText, or its label's text when idText is empty. The number marks are
    /// removed before looking for letters, because their d would count as one: "%d / %d" leaves
    /// only " / " and is dropped, as it has nothing to translate.
    /// </summary>
    static IEnumerable<string> Texts(HeadlessHost host, Func<TranslatorScript, bool>? where = null) => host.FindAll<TranslatorScript>(includeInactive: false)
        .Where(t => where?.Invoke(t) ?? true)
        .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? "")
        .Where(t => t.Replace("%2d", "").Replace("%d", "").Any(char.IsLetter));

    [Fact]
    public void The_next_city_opens_by_two_stars_on_the_last_area_and_previous_stops_at_the_first()
    {
        using var h = new CampaignHarness(u => Progress(u, [[3, 3, 2], [0, 0, 0], [0, 0, 0]]));
        var map = h.OpenMap();
        var model = CampaignHarness.Model;
        map.PrevCity();
        Assert.Equal(0, model.selectedCity);
        Assert.True(map.nextCity!.Interactable);

        // A city with no star of its own yet, opened by the two stars before it.
        h.Host.Click("Campaign/CityNav/NextCity");
        h.Host.Step();
        Assert.Equal(1, model.selectedCity);
        Assert.Equal((false, true), (map.berlinArea[0].area!.ActiveSelf, map.berlinArea[1].area!.ActiveSelf));
        Assert.Equal((0, false, true, false, true), Look(map.berlinButtons[1]));
        // A city without stars starts with its first area open and its second closed, whatever the
        // city before it has earned.
        Assert.False(map.berlinArea[1].info[0].Closed!.ActiveSelf);
        Assert.True(map.berlinArea[1].info[1].Closed!.ActiveSelf);
        Assert.Equal(model.rules.campaigns![0][1].title![0], map.cityTitleDE!.Text);
        // The third city is not open yet.
        Assert.False(map.nextCity.Interactable);
        // The second city's last area has no stars, so this direct call must leave the selection
        // at 1.
        map.NextCity();
        Assert.Equal(1, model.selectedCity);
        h.Host.Click("Campaign/CityNav/PrevCity");
        h.Host.Step();
        Assert.Equal(0, model.selectedCity);
    }
}
