/*
 * Plays a campaign battle from end to end and checks that the client's model, the battle script
 * and the server's record agree on its outcome. The first test seeds a player, opens the map,
 * fights, collects the reward and reads the map again, waiting with StepUntil wherever a scene or
 * window takes several steps to appear. The server's record is read before and after the battle
 * and is the reference for stars, gold and counters. The second test needs no battle: it looks up
 * the generals' lines in the built-in texts and their voices among the sound recipes.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Campaign;

/// <summary>A campaign battle from the map to its result and back, against the server, with the generals' lines in the cloud.</summary>
[Collection(NetCollection.Name)]
public sealed class CampaignBattleTests
{
    [Fact]
    public void A_battle_from_an_open_area_returns_to_the_map_with_the_servers_stars_and_reward()
    {
        using var h = new CampaignHarness(u =>
        {
            CampaignHarness.Veteran(u);
            // Three stars on each of the first two areas and none on the third leave area 2 as the
            // one to fight. It is also the city's last, so its stars decide whether the second
            // city opens.
            u.campaigns = [[[3, 3, 0], [0, 0, 0], [0, 0, 0]], [[0, 0, 0], [0, 0, 0], [0, 0, 0], [0, 0, 0]]];
        });
        var map = h.OpenMap();
        var model = CampaignHarness.Model;
        // The panel offers the city's first area still to be fought.
        Assert.Same(map.berlinArea[0].info[2], map.areaInfo!.current);
        var reward = model.rules.campaigns![0][0].areas![2][0].reward_gold;
        Assert.Equal($"Награда: {reward}", h.Host.Get("Campaign/AreaInfo/Details/Reward/Amount").GetComponent<Label>()!.Text);
        // Taken before the battle starts, because the gold won is measured below as the difference
        // from this record.
        var before = h.OnServer();

        h.Host.Click("Campaign/AreaInfo/BattleButton");
        // The scene's name alone is not enough: the battle object must exist and be activated
        // before its state is read.
        h.StepUntil(() => h.Host.ActiveScene.Name == SceneTable.Battle && h.Host.Find<BattleScene>() is { scriptActivate: true }, "the campaign battle");
        var battle = h.Host.Find<BattleScene>()!;
        Assert.False(model.battle_test);
        Assert.Equal((0, 0, 2), (model.selectedCampaign, model.selectedCity, model.selectedArea));

        // The player's general speaks first, the city's defender after, each its side's line for this area.
        h.StepUntil(() => battle.textPlstart!.ActiveInHierarchy, "the player's general's line");
        Assert.Equal(GeneralLine.Line(mine: true, lose: false, area: 2), battle.textPlstart!.GetComponent<Label>()!.Text);
        h.StepUntil(() => battle.textDestart!.ActiveInHierarchy, "the enemy general's line");
        Assert.Equal(GeneralLine.Line(mine: false, lose: false, area: 2), battle.textDestart!.GetComponent<Label>()!.Text);

        battle.AccelerateHandler();
        h.StepUntil(() => battle.WinWindow!.ActiveSelf || battle.FailWindow!.ActiveSelf, "the result");
        var script = model.battleScript!;
        var server = h.OnServer();
        // A negative star count in the script has to be stored as 0, so -1 matches 0 while 2
        // matches 2.
        Assert.Equal(Math.Max(0, script.stars), server.campaigns![0][0][2]);
        Assert.Equal(server.campaigns[0][0][2], model.user!.campaigns![0][0][2]);
        Assert.Equal((server.gold, server.exp, server.wins, server.fails), (model.user.gold, model.user.exp, model.user.wins, model.user.fails));
        // A full army of level-3 troops against the city's first defenders wins.
        Assert.True(battle.WinWindow!.ActiveSelf);
        Assert.InRange(script.stars, 1, 3);
        Assert.Equal(server.gold - before.gold, script.profileResult!.deltaGold);
        // Only a lower bound, so the test allows a battle to bring more gold than the area's
        // reward.
        Assert.True(script.profileResult.deltaGold >= reward);

        h.Host.Click("Battle/Results/RewardWindow/CollectButton");
        h.StepUntil(() => h.Host.ActiveScene.Name == SceneTable.Campaign && h.Host.Find<CampaignScene>() is not null, "the way back to the map");
        h.Host.Step(2);
        // Looked up again because the earlier reference belongs to the map scene that was left for
        // the battle.
        map = h.Host.Find<CampaignScene>()!;
        var area = map.berlinArea[0].info[2];
        var lit = new[] { area.StarOn1, area.StarOn2, area.StarOn3 }.Count(s => s!.ActiveSelf);
        Assert.Equal(server.campaigns[0][0][2], lit);
        // Two stars on the city's last area open the next city.
        Assert.Equal(server.campaigns[0][0][2] >= 2, !map.berlinButtons[1].Closed!.ActiveSelf);
        Assert.Equal(server.campaigns[0][0][2] >= 2, map.nextCity!.Interactable);
        Assert.Equal(server.campaigns[0][0][2] == 3, area.PL!.ActiveSelf);
    }

    [Fact]
    public void The_lines_and_their_voices_follow_the_side_the_moment_and_the_area()
    {
        var texts = Brigade.Server.Game.GameContent.BuiltInTexts().Texts;
        foreach (var line in GeneralLine.MyStart.Concat(GeneralLine.MyLose).Concat(GeneralLine.EnemyStart).Concat(GeneralLine.EnemyLose))
        {
            // The line itself is the row's first column, so a row of three holds it and two more
            // texts, none of them empty.
            var row = texts.FirstOrDefault(t => t[0] == line);
            Assert.True(row is { Length: 3 } && row.All(t => t.Length > 0), $"\"{line}\" has its three languages");
        }
        Assert.NotEqual(GeneralLine.Line(true, false, 0), GeneralLine.Line(true, false, 1));
        Assert.Equal(GeneralLine.Line(false, true, 0), GeneralLine.Line(false, true, 2));
        var voices = SoundRecipes.All(new Synthesizer()).Select(s => s.Name).ToHashSet();
        // The samples take both moments and an area of -1, which must also give a voice that
        // exists.
        foreach (var (country, lose, area) in new[] { (0, false, 0), (1, false, 1), (2, true, 2), (5, false, -1) })
            Assert.Contains(GeneralLine.Voice(country, lose, area), voices);
        Assert.NotEqual(GeneralLine.Voice(0, false, 0), GeneralLine.Voice(1, false, 0));
        Assert.NotEqual(GeneralLine.Voice(0, false, 0), GeneralLine.Voice(0, true, 0));
    }
}
