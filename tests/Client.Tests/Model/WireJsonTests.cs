/*
 * Pins down the JSON text that WireJson writes and reads for the game's records: exact field
 * names, number forms, defaults, nulls and rejected input. SampleRules builds a filled rule set
 * for the round-trip and naming tests; the others use small literals. Parsing is checked through
 * TryParse, which reports failure by its result, and ParseOrNull, which returns null, from both
 * text and UTF-8 bytes. Whole records are compared by writing them out again and comparing the
 * texts.
 */
using System.Text.Json.Nodes;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class WireJsonTests
{
    /// <summary>
    /// Nearly every member gets a value that differs from its default, so a field lost on the way
    /// shows up. A field added to Rules should be given a value here as well as a place in the key
    /// list below.
    /// </summary>
    static Rules SampleRules()
    {
        var card = new CardType
        {
            id = 3,
            title = ["Пехота", "Infantry", "Piechota"],
            description = "d",
            country = 2,
            cardDefs = [new() { attack = 1, hp = 2, sell = 3 }, new() { attack = 4, hp = 5, sell = 6 }, new() { attack = 7, hp = 8, sell = 9 }],
            upgradeCost = [new() { gold = 100 }, new() { gold = 250 }],
            abilities = [new() { text = ["a", "b", "c"], values = [1, 2, 3], icon = 4 }],
            attack_sound1 = "s1",
            attack_sound2 = "s2",
        };
        // The nesting is campaign, city, row of areas, area: the card with id 14 is reached as
        // campaigns[0][0].areas[0][0].cards[0]. The two empty areas beside it check that untouched
        // records survive too.
        var campaigns = new Campaigns
        {
            new()
            {
                new City
                {
                    title = ["Город", "City", "Miasto"],
                    areas = [[new CampaignArea { cards = [new CampaignCard { id = 14, level = 2 }], reward_gold = 30 }, new CampaignArea(), new CampaignArea()]],
                },
            },
        };
        return new Rules
        {
            cardTypes = [card],
            default_mission = new CampaignArea { reward_gold = 5 },
            default_user = new UserR { gold = 50, decks = [new DeckV2 { cards = [new CardV3(0, 1, 0)] }], campaigns = [[[0, 1]]] },
            campaigns = campaigns,
            backpackContent = [new BackpackContent { cost = 10, premium = [new PValue(1, 50)], exp = [], cards = [new PValue(2, 10)], gold = [] }],
            boosters = [new Booster { cost = 1, size = 2 }],
            premium = [new Premium { cost = 1, time = 2, extraExp = 3, extraGold = 4 }],
            real = [new Real { gold = 1000, rubles = 99, euros = 1.99f }],
            battleGold = new BattleGold { battles = 3, gold = 20 },
            battleExp = new BattleExp { win = 30, fail = 10 },
            battleRewardCard = new BattleRewardCard { battleWins = 5 },
            levels = [new Level { number = 2, exp = 100, rewardType = "backpack", rewardValue = 1 }],
            commonParams = new CommonParams { freeBackpackTimer = 3600, chatBlocked = true, postUpdateTime = 60 },
            arenaRewards = [new ArenaReward { from = 1, to = 1, gold = 500, exp = 50 }],
            admins = [7],
            goods = [new Good { id = 12, title = ["a", "b", "c"], count = 1, cost = 300, color = 2, real = true }],
            starterPack = new StarterPack { gold = 1, heavyBackbacks = 2 },
        };
    }

    [Fact]
    public void Rules_survive_a_round_trip_with_every_field()
    {
        var text = WireJson.ToJson(SampleRules());
        Assert.True(WireJson.TryParse<Rules>(text, out var back));
        // Comparing the two texts covers all written fields at once, but a field missing from both
        // would go unnoticed. The direct checks that follow guard a few deeply nested values
        // against that.
        Assert.Equal(text, WireJson.ToJson(back));
        Assert.Equal(250, back.cardTypes![0].upgradeCost[1].gold);
        Assert.Equal(14, back.campaigns![0][0].areas![0][0].cards![0].id);
        Assert.Equal(1.99f, back.real![0].euros);
    }

    [Fact]
    public void Records_are_written_under_their_exact_field_names()
    {
        var rules = JsonNode.Parse(WireJson.ToJson(SampleRules()))!.AsObject();
        // The sequences are compared in order, so this fixes the order of the keys as well as
        // their names. "version" is expected although the sample never sets it, because defaults
        // are written too.
        Assert.Equal(
            ["cardTypes", "default_mission", "default_user", "campaigns", "backpackContent", "boosters", "premium", "real", "battleGold",
             "battleExp", "battleRewardCard", "levels", "commonParams", "arenaRewards", "admins", "goods", "starterPack", "version"],
            rules.Select(p => p.Key));
        Assert.Equal(30, (int)rules["campaigns"]![0]![0]!["areas"]![0]![0]!["reward_gold"]!);
        // The spelling of this key, like that of "tutorualGiftTaken" below, is part of the format:
        // renaming the field would change the text.
        Assert.Equal(2, (int)rules["starterPack"]!["heavyBackbacks"]!);
        Assert.Equal("s1", (string)rules["cardTypes"]![0]!["attack_sound1"]!);

        var user = JsonNode.Parse(WireJson.ToJson(new User { tutorualGiftTaken = true }))!.AsObject();
        Assert.True((bool)user["tutorualGiftTaken"]!);
        // Neither this nor needExp was set, so the record's own defaults are written rather than
        // left out.
        Assert.Equal(-1, (int)user["userID"]!);
        Assert.Equal(1000, (int)user["needExp"]!);
    }

    [Fact]
    public void Absent_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // The unknown key holds an object with an array inside, so the reader has to skip a whole
        // nested value and still pick up "lang" after it.
        Assert.True(WireJson.TryParse<User>("""{"gold":5,"somethingNew":{"x":[1,2]},"lang":2}""", out var user));
        Assert.Equal(5, user.gold);
        Assert.Equal(2, user.lang);
        Assert.Equal(-1, user.langV);
        Assert.Equal(1000, user.needExp);
        Assert.Equal(-1, user.userID);
        // Two kinds of absent list differ: decks starts as an empty list, while campaigns starts
        // as null and needs a check before use.
        Assert.Empty(user.decks);
        Assert.Null(user.campaigns);

        Assert.True(WireJson.TryParse<CardType>("""{"description":"x"}""", out var card));
        // The text has no id, and a card type left with its default id counts as new.
        Assert.True(card.isNewCard());
        // The arrays come ready-made at fixed lengths, three titles, three definitions and two
        // upgrade costs, so code may index them even when the text left them out.
        Assert.Equal(["", "", ""], card.title);
        Assert.Equal(3, card.cardDefs.Length);
        Assert.Equal(2, card.upgradeCost.Length);

        Assert.True(WireJson.TryParse<BattleCard>("{}", out var slot));
        Assert.False(slot.present());
    }

    [Fact]
    public void Floats_are_32_bit_and_written_in_their_shortest_form()
    {
        var text = WireJson.ToJson(new EloSet { id = 1, elo = 0.1f });
        // As a double, 0.1f would print as 0.10000000149011612. The shortest text that reads back
        // to the same 32-bit value is 0.1.
        Assert.Equal("""{"id":1,"elo":0.1}""", text);
        Assert.True(WireJson.TryParse<UserPreview>("""{"elo":1234.5678}""", out var preview));
        Assert.Equal(1234.5678f, preview.elo);
    }

    [Fact]
    public void Compact_text_has_no_whitespace_and_pretty_text_is_indented()
    {
        var compact = WireJson.ToJson(new AuthCommand("a@b.c", "p w"));
        Assert.Equal("""{"name":"a@b.c","pass":"p w"}""", compact);
        var pretty = WireJson.ToPrettyJson(new CardMini { id = 1, level = 2, p = 1 });
        // Line endings are normalised first, so the check does not depend on the platform's own
        // newline.
        Assert.Equal("{\n  \"id\": 1,\n  \"level\": 2,\n  \"p\": 1\n}", pretty.ReplaceLineEndings("\n"));
        Assert.Equal("""{"id":1,"level":2,"p":1}""", WireJson.ToJson(WireJson.ParseOrNull<CardMini>(pretty)));
    }

    [Fact]
    public void Texts_keep_their_characters_and_markup()
    {
        var line = new ChatMessage { author = "Админ", text = "<b>\"hi\"</b>", role = 1 };
        var back = WireJson.ParseOrNull<ChatMessage>(WireJson.ToJson(line))!;
        // The quotes have to be escaped inside JSON, yet come back as they were. getText then puts
        // the author in a colour tag and leaves the message's own markup alone.
        Assert.Equal("<color=#FF0000>Админ</color>: <b>\"hi\"</b>", back.getText());
        Assert.Contains("Админ", WireJson.ToJson(line));
    }

    /// <summary>
    /// Each entry fails for its own reason: no text, no JSON, the wrong kind of value, a number in
    /// quotes, with a fraction or too large for the field, a cut-off object, or text after the end.
    /// In the last entry "Gold" is merely an unknown key; it fails because decks is given an object
    /// instead of a list.
    /// </summary>
    public static TheoryData<string?> NotAUser => new()
    {
        null,
        "",
        "OK",
        " ",
        "null",
        "[1,2]",
        "{\"gold\":\"5\"}",
        "{\"gold\":5.5}",
        "{\"gold\":99999999999}",
        "{\"gold\":1",
        "{\"gold\":1}trailing",
        "{\"Gold\":1,\"decks\":{}}",
    };

    [Theory]
    [MemberData(nameof(NotAUser))]
    public void Text_that_is_not_the_document_fails_to_parse_without_throwing(string? text)
    {
        Assert.False(WireJson.TryParse<User>(text, out var user));
        // A failed parse leaves null in the out value, never a half-filled record, even where gold
        // had already been read, as in the entry with trailing text.
        Assert.Null(user);
        Assert.Null(WireJson.ParseOrNull<User>(text));
        // The same from the bytes a reply comes in.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text ?? "");
        // Null has no byte form, so that case becomes an empty span and must fail in the same way.
        Assert.False(WireJson.TryParse<User>(bytes, out var fromBytes));
        Assert.Null(fromBytes);
        Assert.Null(WireJson.ParseOrNull<User>(bytes));
    }

    [Fact]
    public void A_document_read_from_its_bytes_is_the_one_read_from_its_text()
    {
        // Mixes letters of several bytes in UTF-8 with nulls in a member and in lists, the places
        // where a separate path for bytes could differ from the one for text.
        var text = """{"name":"Зося","decks":null,"gold":7,"tasks":[null,{"type":2,"description":"Ж"}],"usedCoupons":[null,"A"]}""";
        Assert.True(WireJson.TryParse<User>(System.Text.Encoding.UTF8.GetBytes(text), out var fromBytes));
        // Writing both records out compares all their written fields, not just the three checked
        // next.
        Assert.Equal(WireJson.ToJson(WireJson.ParseOrNull<User>(text)), WireJson.ToJson(fromBytes));
        Assert.Equal(("Зося", 7, "Ж"), (fromBytes.name, fromBytes.gold, fromBytes.tasks![1].description));
        // The four bytes of a null document give no record, just as the text "null" does.
        Assert.Null(WireJson.ParseOrNull<User>("null"u8));
    }

    [Fact]
    public void A_null_inside_a_document_reads_as_the_fields_default()
    {
        // Members keep the record's own defaults; list and map entries take their element type's.
        var text = """{"name":null,"decks":null,"lang":null,"needExp":null,"gold":7,"tasks":[null,{"type":2,"description":null}],"campaigns":[[[1,null,3]]],"usedCoupons":[null,"A"]}""";
        Assert.True(WireJson.TryParse<User>(text, out var user));
        // A null member acts as if its key were absent: lang becomes -1 and needExp 1000, not the
        // zero of their type.
        Assert.Equal(("", -1, 1000, 7), (user.name, user.lang, user.needExp, user.gold));
        Assert.Empty(user.decks);
        // The null entry turns into a fresh task of type 0, so code walking the list meets no null
        // and the positions of the others do not shift.
        Assert.Equal([0, 2], user.tasks!.Select(t => t.type));
        Assert.Equal("", user.tasks![1].description);
        // Inside a list of numbers there is no record default to keep, so null becomes 0:
        // [1,null,3] reads as [1,0,3].
        Assert.Equal([1, 0, 3], user.campaigns![0][0]);
        Assert.Equal(["", "A"], user.usedCoupons!);

        var coupons = WireJson.ParseOrNull<Dictionary<string, Coupon>>("""{"A":null,"B":{"id":"B","gold":null}}""");
        Assert.NotNull(coupons);
        // A null map entry keeps its key and gets a default Coupon. Its id is not filled in from
        // the key.
        Assert.NotNull(coupons["A"]);
        Assert.Equal("B", coupons["B"].id);
        // A null document is still no document.
        Assert.Null(WireJson.ParseOrNull<User>("null"));
    }

    [Fact]
    public void Field_names_are_case_sensitive()
    {
        Assert.True(WireJson.TryParse<User>("""{"Gold":7}""", out var user));
        // "Gold" is skipped as an unknown key, so the parse succeeds and gold stays at its default
        // instead of becoming 7.
        Assert.Equal(0, user.gold);
    }

    [Fact]
    public void A_coupon_map_reads_as_an_object_keyed_by_code()
    {
        // The map's keys are data, not field names, so any code is accepted as a key, and each
        // value is read as a Coupon.
        Assert.True(WireJson.TryParse<Dictionary<string, Coupon>>("""{"ABC":{"id":"ABC","gold":10,"used":true}}""", out var map));
        Assert.Equal(10, map["ABC"].gold);
        Assert.True(map["ABC"].used);
    }
}
