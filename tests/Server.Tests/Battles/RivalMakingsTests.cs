using Brigade.Server.Game;
using GameModel;

namespace Brigade.Server.Tests.Battles;

/// <summary>What an opponent's army is made of, read from its stored document without opening the rest.</summary>
public sealed class RivalMakingsTests
{
    public static TheoryData<string, int?, string?> Documents() => new()
    {
        { """{"level":4,"gold":9,"decks":[{"cards":[{"id":0,"level":2,"p":0}],"reserve":[{"id":3,"level":1,"p":0}]}]}""", 4, """[{"id":0,"level":2,"p":0}]""" },
        // The player's level after the decks, the cards after the reserve, a second deck: only the first deck counts.
        { """{"decks":[{"reserve":[],"cards":[{"id":6,"level":3,"p":1}]},{"cards":[{"id":12,"level":1,"p":0}]}],"name":"x","level":7}""", 7, """[{"id":6,"level":3,"p":1}]""" },
        { """{"decks":[{"cards":[]}],"level":1}""", 1, "[]" },
        // What does not read this way is left to opening the whole record.
        { """{"decks":[{"cards":[]}]}""", null, null },
        { """{"level":2,"decks":[]}""", null, null },
        { """{"level":2}""", null, null },
        { """{"level":"2","decks":[{"cards":[]}]}""", null, null },
        { """{"level":2,"decks":[{"cards":[{"id":0""", null, null },
        { "[]", null, null },
        { "", null, null },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_level_and_first_deck_are_found_in_any_order(string json, int? level, string? cards)
    {
        var makings = RivalArmies.MakingsOf(json);
        Assert.Equal(level, makings?.Level);
        Assert.Equal(cards, makings?.Cards);
    }

    [Fact]
    public void A_stored_record_gives_the_level_and_cards_it_was_written_with()
    {
        var user = new User { level = 5 };
        user.decks.Add(new DeckV2 { cards = [new CardV3(0, 2, 0), new CardV3(3, 1, 1)] });
        for (var i = 0; i < 300; i++)
            user.decks[0].reserve.Add(new CardV3(1 + (i % 5), 1 + (i % 3), 0));
        var makings = RivalArmies.MakingsOf(WireText.Write(user));
        Assert.NotNull(makings);
        Assert.Equal(5, makings.Value.Level);
        Assert.True(WireText.TryRead<List<CardV3>>(makings.Value.Cards, out var cards));
        Assert.Equal([(0, 2, 0), (3, 1, 1)], cards.Select(c => (c.id, c.level, c.p)).ToArray());
    }
}
