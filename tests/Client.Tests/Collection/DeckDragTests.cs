/*
 * Moves cards between the deck row and the reserve by dragging and double-clicking, then scrolls
 * the reserve. The drag cases come from a table that names source, target and the expected rows,
 * and a single method runs them all. Positions count from 0 without the general, and rows are
 * compared in the form "deck / reserve". Nothing is saved here, so the player's saved deck must
 * stay as it was while the editor's rows change.
 */
using GameModel;

namespace Brigade.Client.Tests.Collection;

/// <summary>
/// Drags of a new player's editor (two open positions, both taken: general, then cards 1 and 2; reserve 3
/// and 4) through the headless host's pointer, against the embedded server.
/// </summary>
public sealed class DeckDragTests : DeckEditorTest
{
    public enum Target
    {
        DeckPosition,
        ReserveCard,
        /// <summary>
        /// The free space after the last card; the table's target index is not used for it.
        /// </summary>
        ReserveEnd,
    }

    /// <summary>
    /// Columns: name, source row and index, target and its index, then the deck and reserve
    /// expected. For example, deck index 1 is card 2; dropped on reserve index 1, where card 4
    /// lies, it goes in before it, which leaves deck 1 and reserve 3, 2, 4.
    /// </summary>
    public static TheoryData<string, DeckPart, int, Target, int, int[], int[]> Drags => new()
    {
        // A reserve card on a full row's taken position changes places with the card there.
        { "reserve onto a full row", DeckPart.reserve, 0, Target.DeckPosition, 1, [1, 3], [2, 4] },
        { "deck card to the reserve's end", DeckPart.cards, 0, Target.ReserveEnd, 0, [2], [3, 4, 1] },
        { "deck card into the reserve before its second card", DeckPart.cards, 1, Target.ReserveCard, 1, [1], [3, 2, 4] },
        { "along the row onto the other card", DeckPart.cards, 0, Target.DeckPosition, 1, [2, 1], [3, 4] },
        { "onto a locked position", DeckPart.reserve, 1, Target.DeckPosition, 2, [1, 2], [3, 4] },
        { "deck card onto a locked position", DeckPart.cards, 0, Target.DeckPosition, 4, [1, 2], [3, 4] },
        { "along the reserve to its end", DeckPart.reserve, 0, Target.ReserveEnd, 0, [1, 2], [4, 3] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_the_card_by_the_rules_and_leaves_the_servers_deck_alone(string what, DeckPart from, int index, Target to, int at, int[] deck, int[] reserve)
    {
        OpenEditorOnEmbeddedServer();
        Assert.Equal(R([1, 2], [3, 4]), Rows());
        var card = from == DeckPart.cards ? DeckCard(index) : ReserveCard(index);
        var point = to switch
        {
            Target.DeckPosition => PointOf(Editor.mixerPH[at].SceneObject),
            Target.ReserveCard => PointOf(ReserveCard(at)),
            _ => ReserveEnd(),
        };
        DragTo(card, point);

        // Compared inside Assert.True so that a failure names the drag and shows the rows it gave.
        Assert.True(R(deck, reserve) == Rows(), $"{what}: {Rows()}");
        // The rows on screen show the new arrangement, and the card went back out of the drag layer.
        for (int i = 0; i < deck.Length; i++)
            Assert.Equal(deck[i], Editor.mixerPH[i].tile!.view!.cardID);
        // The position after the last card keeps its tile, only hidden.
        Assert.False(Editor.mixerPH[deck.Length].tile!.SceneObject.ActiveSelf);
        Assert.Equal(reserve.Length, Editor.reserveList!.Count);
        Assert.Equal(reserve[0], ReserveCard(0).GetComponent<CardTile>()!.view!.cardID);
        Assert.NotEqual(Brigade.Engine.Draggable.LayerName, card.Transform.Parent!.Name);
        // Worked out from the expected rows: a drop on a locked position leaves both as they were,
        // and then there must be nothing to save.
        var moved = !deck.SequenceEqual([1, 2]) || !reserve.SequenceEqual([3, 4]);
        // Only positions 0 and 1 are open to this player.
        Assert.Equal(moved, Editor.Unsaved);
        // A locked position says when it opens.
        Assert.Equal(to == Target.DeckPosition && at >= 2, Editor.needLevel!.SceneObject.ActiveSelf);
        Assert.Equal([0, 1, 2], Ids(Game.user!.decks[0].cards));
    }

    [Fact]
    public void A_double_click_sends_a_card_to_the_other_row_and_a_full_row_says_so()
    {
        OpenEditorOnEmbeddedServer();
        // No time is stepped between the two clicks, so they count as one double click and not as
        // two taps, which would open the card window.
        Host.Click(ReserveCard(1));
        Host.Click(ReserveCard(1));
        Host.Step(2);
        Assert.Equal(R([1, 2], [3, 4]), Rows());
        Assert.True(Editor.status!.SceneObject.ActiveSelf);
        Assert.False(CardWindow.IsOpen);

        Host.Click(DeckCard(0));
        Host.Click(DeckCard(0));
        Host.Step(2);
        // A card sent by double click goes to the front of the reserve, unlike one dragged to its
        // end. Card 4 is now at index 2, and the deck has a free place for it.
        Assert.Equal(R([2], [1, 3, 4]), Rows());
        Host.Click(ReserveCard(2));
        Host.Click(ReserveCard(2));
        Host.Step(2);
        Assert.Equal(R([2, 4], [1, 3]), Rows());
        Assert.False(CardWindow.IsOpen);
    }

    [Fact]
    public void The_reserve_row_scrolls_by_one_card_with_the_arrows_never_past_its_last_five()
    {
        OpenEditorOnEmbeddedServer();
        // Seven reserve cards: the row shows five of them.
        Editor.cards!.reserve.AddRange([new CardV3(5, 1, 0), new CardV3(7, 1, 0), new CardV3(8, 1, 0), new CardV3(9, 1, 0), new CardV3(10, 1, 0)]);
        Editor.animFix();
        Host.Step(2);
        foreach (var _ in Enumerable.Range(0, 3))
        {
            Host.Click("Home/SelectCardWindow/RightButton");
            Host.Step(2);
        }
        // Seven cards less the five shown leave two steps, so the third click on the arrow changes
        // nothing.
        Assert.Equal(2, Editor.delta);
        Assert.Equal(2, Editor.reserveList!.FirstShown);
        // The index is the place in the whole reserve, not on screen: after 3 and 4 comes card 5,
        // now the first one shown.
        Assert.Equal(5, ReserveCard(2).GetComponent<CardTile>()!.view!.cardID);
        Host.Click("Home/SelectCardWindow/LeftButton");
        Host.Step(2);
        Assert.Equal(1, Editor.delta);
    }
}
