/*
 * Checks what the game's records work out from their own fields, with no server or frame loop
 * involved. Each test builds a record in place, calls it and compares the answer. The tests of
 * applied results share one prepared backpack result, handed to a user directly or inside a
 * battle, and then read the user's totals and decks.
 */
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class RecordQueryTests
{
    /// <summary>
    /// The rows are the ends of three runs of six ids: 0 to 5 give country 2, 6 to 11 country 1, 12
    /// to 17 country 0, and the first id of a run is its general. Id -1 means no card, yet it still
    /// answers country 2, so check presence first.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 2, false)]
    [InlineData(0, true, 2, true)]
    [InlineData(5, true, 2, false)]
    [InlineData(6, true, 1, true)]
    [InlineData(11, true, 1, false)]
    [InlineData(12, true, 0, true)]
    [InlineData(17, true, 0, false)]
    public void Cards_know_presence_country_and_generals(int id, bool present, int country, bool general)
    {
        var owned = new CardV3(id, 1, 0);
        var slot = new BattleCard { id = id };
        Assert.Equal(present, owned.present());
        Assert.Equal(present, slot.present());
        Assert.Equal(country, owned.country());
        Assert.Equal(country, slot.country());
        Assert.Equal(general, slot.isGeneral());
        Assert.Equal(general, new CardType { id = id }.isGeneral());
        Assert.Equal(id == -1, new CardType { id = id }.isNewCard());
    }

    /// <summary>
    /// Both ends count: the range 2 to 5 accepts places 2 and 5 but turns away 1 and 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 1, 2, false)]
    [InlineData(2, 5, 1, false)]
    [InlineData(2, 5, 2, true)]
    [InlineData(2, 5, 5, true)]
    [InlineData(2, 5, 6, false)]
    public void Arena_rewards_cover_their_places_inclusively(int from, int to, int place, bool contained)
    {
        var reward = new ArenaReward { from = from, to = to };
        Assert.Equal(contained, reward.contain(place));
        Assert.Equal(from == to, reward.onePlace());
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void Empty_rewards_are_those_with_neither_coins_nor_experience(int gold, int exp, bool empty)
    {
        // The timeout of 9, and the totals of 100 in the next check, are there to be ignored: only
        // the amounts gained decide emptiness.
        Assert.Equal(empty, new ArenaResult { gold = gold, exp = exp, timeout = 9 }.empty());
        Assert.Equal(empty, new ArenaRewardResult { goldDelta = gold, expDelta = exp, gold = 100, exp = 100 }.empty());
    }

    [Theory]
    [InlineData(0, "Ann: hi")]
    [InlineData(1, "<color=#FF0000>Ann</color>: hi")]
    [InlineData(2, "<color=#0000FF>Ann</color>: hi")]
    [InlineData(3, "Ann: hi")]
    public void Chat_lines_colour_staff_names(int role, string line) =>
        Assert.Equal(line, new ChatMessage { author = "Ann", text = "hi", role = role }.getText());

    [Fact]
    public void Billing_data_passes_receipt_and_signature_through_unchanged()
    {
        var receipt = "{\"orderId\":\"a/b\",\"n\":1}";
        // The receipt is JSON itself but travels as a string, so its quotes are escaped while its
        // slash stays bare.
        Assert.Equal(
            "{\"data\":\"{\\\"orderId\\\":\\\"a/b\\\",\\\"n\\\":1}\",\"signature\":\"s+/=\",\"goodID\":-1}",
            BillingData.text(receipt, "s+/=", -1));
    }

    /// <summary>
    /// The numbers that the tests compare all differ, so a value copied into the wrong field shows
    /// up.
    /// </summary>
    static BackpackResult Result(params CardMini[] cards) => new()
    {
        result = 1, backpacks = 1, backpacks2 = 2, backpacks3 = 3, gold = 40, exp = 50, level = 4, boosters = 5,
        proTimeout = 600, remainBackpacks = 7, needExp = 800, cards = [.. cards],
    };

    [Fact]
    public void Apply_result_copies_the_new_values_and_appends_cards_to_the_reserve_in_order()
    {
        var user = new User { decks = [new DeckV2 { cards = [new CardV3(0, 1, 0)], reserve = [new CardV3(3, 1, 0)] }], wins = 9 };
        user.applyResult(Result(new CardMini { id = 14, level = 2, p = 1 }, new CardMini { id = 7, level = 1, p = 0 }));
        Assert.Equal((1, 2, 3, 40, 50, 4, 5, 600, 7, 800),
            (user.backpacks, user.backpacks2, user.backpacks3, user.gold, user.exp, user.level, user.boosters, user.proTimeout, user.remainBackpacks, user.needExp));
        // The card already in reserve stays first, and the new ones keep the result's order: 14
        // comes before 7, unsorted.
        Assert.Equal([(3, 1, 0), (14, 2, 1), (7, 1, 0)], user.decks[0].reserve.Select(c => (c.id, c.level, c.p)));
        Assert.Single(user.decks[0].cards);
        Assert.Equal(9, user.wins);
    }

    [Fact]
    public void Apply_result_without_cards_changes_no_deck_and_keeps_won_cards_even_without_decks()
    {
        var user = new User { decks = [new DeckV2 { reserve = [new CardV3(3, 1, 0)] }] };
        user.applyResult(Result());
        Assert.Single(user.decks[0].reserve);

        var bare = new User();
        bare.applyResult(Result(new CardMini { id = 2, level = 3, p = 1 }));
        // The user began without decks, so one had to be created to hold the won card.
        Assert.Equal(2, Assert.Single(Assert.Single(bare.decks).reserve).id);
    }

    [Fact]
    public void Apply_battle_result_takes_totals_moments_and_rewards_and_spends_remaining_battles()
    {
        var user = new User { remainBattles = 4, decks = [new DeckV2()] };
        var battle = new Battle
        {
            remainBattles = 4, total_wins = 11, total_fails = 3, lastBattleMoment = 5000, todayBattles = 2,
            profileResult = Result(new CardMini { id = 8, level = 1 }),
        };
        user.applyBattleResult(battle);
        // All four remaining battles go at once, on the user and on the battle object alike; the
        // gold of 40 arrives through the nested profile result.
        Assert.Equal((0, 0, 11, 3, 5000, 2, 40), (user.remainBattles, battle.remainBattles, user.wins, user.fails, user.lastBattleMoment, user.todayBattles, user.gold));
        Assert.Equal(8, Assert.Single(user.decks[0].reserve).id);
    }

    /// <summary>
    /// Numbers are read in pairs of value and need: 3 of 3 and 5 of 4 are complete, 3 of 4 is not.
    /// An empty list counts as complete and leaves the reward open; a reward already taken closes
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, true, true)]
    [InlineData(new[] { 3, 3, 5, 4 }, false, true, true)]
    [InlineData(new[] { 3, 3, 5, 4 }, true, true, false)]
    [InlineData(new[] { 3, 3, 3, 4 }, false, false, false)]
    public void All_daily_tasks_complete_and_the_reward_is_open_once(int[] valueNeedPairs, bool taken, bool allComplete, bool canGet)
    {
        var tasks = new List<GameModel.Task>();
        for (var i = 0; i < valueNeedPairs.Length; i += 2)
        {
            tasks.Add(new GameModel.Task { value = valueNeedPairs[i], need = valueNeedPairs[i + 1] });
        }
        var user = new User { tasks = tasks, tasksRewardGetted = taken };
        Assert.Equal(allComplete, user.allTasksComplete());
        Assert.Equal(canGet, user.canGetTasksReward());
    }
}
