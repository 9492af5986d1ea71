/*
 * Guards the built-in game content against gaps and slips that would otherwise show up only in
 * play. The first three tests read one shared Rules object and check the card types, the
 * campaigns, and the goods, levels, rewards and starting state. The last one starts a server,
 * fetches its text tables and rules over a connection, and checks that the texts in the rules can
 * be found in the base table. New content has to keep these shapes, as many of them depend on
 * position in a list.
 */
using System.Text.Json;
using Brigade.Server.Battles;
using Brigade.Server.Game;
using Brigade.Server.Tests.Net;
using GameModel;

namespace Brigade.Server.Tests.Content;

public sealed class ContentTests
{
    /// <summary>
    /// Built once and shared by the tests, which must therefore only read it.
    /// </summary>
    private static readonly Rules Rules = GameContent.BuiltInRules();

    [Fact]
    public void Three_nations_of_six_cards_with_generals_at_0_6_and_12()
    {
        var types = Rules.cardTypes!;
        Assert.True(types.Count >= 18);
        for (var i = 0; i < types.Count; i++)
        {
            var t = types[i];
            // The id equals the position in the list, so a card type may not be inserted in the
            // middle without renumbering the rest.
            Assert.Equal(i, t.id);
            // Types 0 to 5 belong to country 2, 6 to 11 to country 1 and the rest to country 0.
            // Types from 18 on are allowed, but must be in country 0 and may not be generals.
            Assert.Equal(i < 6 ? 2 : i < 12 ? 1 : 0, t.country);
            Assert.Equal(i is 0 or 6 or 12, t.isGeneral());
            Assert.All(t.title, s => Assert.False(string.IsNullOrWhiteSpace(s)));
            Assert.All(t.cardDefs, d => Assert.True(d.attack >= 0 && d.hp > 0));
            // Each level is at least as strong as the one below it.
            Assert.True(t.cardDefs[1].hp >= t.cardDefs[0].hp && t.cardDefs[2].hp >= t.cardDefs[1].hp);
            // There are two upgrades between the three levels, and the second must cost more gold
            // than the first.
            Assert.True(t.upgradeCost[0].gold > 0 && t.upgradeCost[1].gold > t.upgradeCost[0].gold);
            Assert.Equal(2, t.abilities!.Length);
            foreach (var a in t.abilities)
            {
                // The icon number has to lie within the range of AbilityKind values, up to
                // Vengeance.
                Assert.InRange(a.icon, 1, (int)AbilityKind.Vengeance);
                Assert.Equal(3, a.text!.Length);
                Assert.All(a.text, s => Assert.False(string.IsNullOrWhiteSpace(s)));
                // Screens show an ability's first value, so every ability has one; its texts show each value there is.
                Assert.NotEmpty(a.values!);
                // Splitting gives one part more than there are placeholders: "a %d b %d" has three
                // parts, so two values are needed. The other two texts must have the same count.
                var placeholders = a.text[0].Split("%d").Length - 1;
                Assert.Equal(placeholders, a.values!.Length);
                Assert.All(a.text, s => Assert.Equal(placeholders, s.Split("%d").Length - 1));
            }
            if (!t.isGeneral())
                Assert.True(t.cardDefs[0].sell > 0);
        }
        // Titles in the first language must be unique across card types.
        Assert.Equal(types.Count, types.Select(t => t.title[0]).Distinct().Count());
    }

    [Fact]
    public void Campaigns_have_cities_whose_areas_have_three_levels()
    {
        var campaigns = Rules.campaigns!;
        Assert.Equal(2, campaigns.Count);
        foreach (var campaign in campaigns)
        {
            Assert.True(campaign.Count >= 3);
            foreach (var city in campaign)
            {
                Assert.Equal(3, city.title!.Count);
                Assert.NotEmpty(city.areas!);
                foreach (var area in city.areas!)
                {
                    Assert.Equal(3, area.Count);
                    foreach (var level in area)
                    {
                        // A general in first place and one to five cards after it, which fills at
                        // most the six slots of an army.
                        Assert.InRange(level.cards!.Count, 2, 6);
                        Assert.True(Armies.IsGeneral(level.cards[0].id));
                        Assert.All(level.cards.Skip(1), c => Assert.False(Armies.IsGeneral(c.id)));
                        Assert.All(level.cards, c => Assert.InRange(c.level, 1, 3));
                        Assert.True(level.reward_gold > 0);
                    }
                    // Harder levels pay more.
                    Assert.True(area[0].reward_gold < area[1].reward_gold && area[1].reward_gold < area[2].reward_gold);
                }
            }
        }
        // The player's starting progress has the same shape.
        var stars = Rules.default_user!.campaigns!;
        // Compares the number of areas city by city, so adding a city or an area to a campaign
        // also means extending the default user's progress.
        Assert.Equal(campaigns.Select(c => c.Select(city => city.areas!.Count)), stars.Select(c => c.Select(city => city.Count)));
    }

    [Fact]
    public void Goods_levels_backpacks_rewards_and_the_start_are_complete()
    {
        // Ids must run from 0 to 27 in list order, without gaps or repeats.
        Assert.Equal(Enumerable.Range(0, 28), Rules.goods!.Select(g => g.id));
        // Goods marked real may have no cost; the others need one above zero.
        Assert.All(Rules.goods!, g => Assert.True(g.title!.Count == 3 && g.color is >= 1 and <= 3 && (g.real || g.cost > 0)));
        Assert.Equal(3, Rules.backpackContent!.Count);
        Assert.All(Rules.backpackContent!, b => Assert.True(b.cost > 0 && b.gold!.Count is >= 1 and <= 2 && b.cards!.Count is >= 1 and <= 2));
        var levels = Rules.levels!;
        Assert.Equal((1, 0), (levels[0].number, levels[0].exp));
        // Zipping the list with itself shifted by one pairs each level with the next. Numbers go
        // up by one and the experience needed must strictly grow.
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(p.Second.number == p.First.number + 1 && p.Second.exp > p.First.exp));
        Assert.All(levels, l => Assert.Contains(l.rewardType, new[] { "", "buster", "backpack", "gold", "premium" }));
        var ranges = Rules.arenaRewards!;
        Assert.Equal(1, ranges[0].from);
        Assert.Equal(100, ranges[^1].to);
        // Each range starts right after the one before it ends, so together they cover 1 to 100
        // with no gap or overlap; after a range ending at 10 the next must start at 11.
        Assert.All(ranges.Zip(ranges.Skip(1)), p => Assert.Equal(p.First.to + 1, p.Second.from));
        var start = Rules.default_user!;
        Assert.True(Armies.IsGeneral(start.decks![0].cards[0].id));
        Assert.True(start.gold > 0 && Rules.commonParams!.freeBackpackTimer > 0 && Rules.starterPack!.gold > 0);
    }

    [Fact]
    public async Task The_text_tables_translate_every_text_and_hold_every_content_text()
    {
        // Disposal runs in reverse order, so the client closes before its server.
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-texts");
        static Dictionary<string, string> Table(string json) =>
            JsonSerializer.Deserialize<Dictionary<string, string>>(json)!;

        var baseTable = Table(await client.AskAsync("lang/base"));
        var tables = new List<Dictionary<string, string>>();
        for (var lang = 0; lang < 3; lang++)
            tables.Add(Table(await client.AskAsync("lang/get", lang.ToString())));
        // Languages are 0, 1 and 2; the next number must be answered with an error.
        Assert.Contains("error", await client.AskAsync("lang/get", "3"));

        // The version entry sits among the texts but is not one, so it is left out of the checks
        // on numbered keys.
        var numbers = baseTable.Keys.Where(k => k != "version").ToList();
        Assert.All(numbers, k => Assert.True(int.TryParse(k, out _)));
        // No two keys may share a base text, so a text leads back to exactly one number.
        Assert.Equal(numbers.Count, numbers.Select(k => baseTable[k]).Distinct().Count());
        foreach (var table in tables)
        {
            Assert.Equal(baseTable["version"], table["version"]);
            Assert.All(numbers, k => Assert.False(string.IsNullOrWhiteSpace(table[k])));
        }
        Assert.All(numbers, k => Assert.Equal(baseTable[k], tables[0][k]));
        // English and Polish are real translations, not copies of the base text.
        Assert.True(numbers.Count(k => tables[1][k] != baseTable[k]) > numbers.Count * 8 / 10);
        Assert.True(numbers.Count(k => tables[2][k] != baseTable[k]) > numbers.Count * 8 / 10);

        var rules = ServerFixture.Read<Rules>(await client.AskAsync("rules"));
        // Gathers the first-language abilities, card, city and goods titles from the rules the
        // server sends. The last text is added by hand, as it does not come from these lists.
        var shown = rules.cardTypes!.SelectMany(t => t.abilities!.Select(a => a.text![0]).Append(t.title[0]))
            .Concat(rules.campaigns!.SelectMany(c => c.Select(city => city.title![0])))
            .Concat(rules.goods!.Select(g => g.title![0]))
            .Append("Способности отсутствуют!");
        var known = baseTable.Values.ToHashSet();
        // A content text changed without its entry in the base table fails here.
        Assert.All(shown, text => Assert.Contains(text, known));
    }
}
