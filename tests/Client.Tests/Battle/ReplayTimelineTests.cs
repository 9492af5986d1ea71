using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The board of a replay worked out for any action, long battles included, where it starts from a kept copy.</summary>
public sealed class ReplayTimelineTests
{
    /// <summary>
    /// A long battle of random attacks, buffs and deaths (a death now and then in the middle of a row, so rows close
    /// up), with some actions that name empty or missing slots, unknown sides and unknown codes, which change nothing.
    /// </summary>
    static Battle LongBattle(int seed, int count)
    {
        var random = new Random(seed);
        var alive = new[] { 6, 6 };
        var doc = Doc.FullRows();
        for (int n = 0; n < count; n++)
        {
            int s = random.Next(2), side = s + 1, other = 2 - s, o = 1 - s;
            int roll = random.Next(20);
            if (roll == 0 && alive[s] > 2)
            {
                doc.Act(2, side, 1 + random.Next(alive[s] - 1), (other, random.Next(alive[o]), random.Next(9), 1 + random.Next(30), -1));
                alive[s]--;
            }
            else if (roll == 1)
            {
                // An empty slot dies, a card of no side dies, an unknown action: nothing moves.
                doc.Act(2, side, alive[s] + random.Next(6 - alive[s] + 1));
                doc.Act(2, 3, 1);
                doc.Act(9, side, 0, (side, 0, 99, 99, -1));
            }
            else if (roll < 6)
            {
                doc.Buff(side, random.Next(alive[s]), (side, random.Next(alive[s]), random.Next(9), 1 + random.Next(30), 1 + random.Next(5)));
            }
            else
            {
                // The second effect may name an empty place or one past the row, which is skipped.
                doc.Attack(side, random.Next(alive[s]),
                    (other, random.Next(alive[o]), random.Next(9), 1 + random.Next(30), 1),
                    (side, random.Next(8), random.Next(9), 1 + random.Next(30), -1));
            }
        }
        return doc.Win().Build();
    }

    static List<BoardOracle.Slot?>[] Shown(ReplayTimeline timeline, ReplayBoard board) =>
        [.. Enumerable.Range(0, 2).Select(side => Enumerable.Range(0, 6).Select(slot =>
        {
            int key = board.CardAt(side, slot);
            return key < 0 ? null : new BoardOracle.Slot(timeline.Cards[key]!.id, board.attack[key], board.hp[key]);
        }).ToList())];

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 200)]
    [InlineData(3, 333)]
    public void Every_action_of_a_long_battle_gives_the_board_the_document_leaves_however_it_is_reached(int seed, int count)
    {
        var doc = LongBattle(seed, count);
        var timeline = new ReplayTimeline(doc);
        Assert.Equal(doc.actions!.Count, timeline.Count);
        Assert.True(doc.actions.Count(a => a.action == 2 && a.actorDeck is 1 or 2) >= 2, "some deaths");
        var board = new ReplayBoard();
        // Forward, backward and in leaps: a board reused between jumps keeps nothing of the last one.
        var order = Enumerable.Range(0, timeline.Count + 1).Concat(Enumerable.Range(0, timeline.Count + 1).Reverse())
            .Concat(Enumerable.Range(0, 60).Select(i => i * 7919 % (timeline.Count + 1)));
        foreach (var played in order)
        {
            timeline.Fill(played, board);
            var expected = BoardOracle.Final(new Battle { disposition = doc.disposition, actions = [.. doc.actions.Take(played)] });
            Assert.Equal(expected, Shown(timeline, board));
        }
        Assert.Equal(Shown(timeline, timeline.At(timeline.Count)), BoardOracle.Final(doc));
        // Past either end is the start or the end.
        Assert.Equal(Shown(timeline, timeline.At(0)), Shown(timeline, timeline.At(-5)));
        Assert.Equal(Shown(timeline, timeline.At(timeline.Count)), Shown(timeline, timeline.At(timeline.Count + 5)));
    }

    [Fact]
    public void Two_effects_on_one_card_leave_the_first_effects_numbers_as_the_board_applies_them_from_the_last()
    {
        var doc = Doc.FullRows().Attack(1, 1, (2, 1, 4, 7, -1), (2, 1, 9, 9, -1)).Win().Build();
        var board = new ReplayTimeline(doc).At(1);
        int key = board.CardAt(1, 1);
        Assert.Equal((4, 7), (board.attack[key], board.hp[key]));
    }
}
