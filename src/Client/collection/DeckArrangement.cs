using GameModel;

/// <summary>
/// The editor's working copy of the first deck: the general, the placed cards left to right and the
/// reserve, with the rules of every move between and along the rows. Positions from <see cref="deckSize"/>
/// on are locked. Every move either happens whole or leaves both rows as they were.
/// </summary>
public sealed class DeckArrangement
{
    public CardV3 general = new(-1, 1, 0);
    public readonly List<CardV3> cards = [];
    public readonly List<CardV3> reserve = [];
    public int deckSize = 5;

    /// <summary>
    /// The arrangement of a deck as the player owns it. Empty positions are dropped, so every placed card
    /// has the index it will have on the server once saved; null when the deck has no general.
    /// </summary>
    public static DeckArrangement? Of(DeckV2? deck, int deckSize)
    {
        if (deck?.cards is not { Count: > 0 } cards || cards[0] is not { } general || !general.present())
        {
            return null;
        }
        var arrangement = new DeckArrangement { general = Copy(general), deckSize = deckSize };
        foreach (var card in cards.Skip(1))
        {
            if (card is not null && card.present())
            {
                arrangement.cards.Add(Copy(card));
            }
        }
        foreach (var card in deck.reserve ?? [])
        {
            if (card is not null && card.present())
            {
                arrangement.reserve.Add(Copy(card));
            }
        }
        return arrangement;
    }

    static CardV3 Copy(CardV3 c) => new(c.id, c.level, c.p);

    /// <summary>The deck as it is saved: the general first, then the placed cards; the reserve after.</summary>
    public DeckV2 ToDeck()
    {
        var deck = new DeckV2();
        deck.cards.Add(Copy(general));
        deck.cards.AddRange(cards.Select(Copy));
        deck.reserve.AddRange(reserve.Select(Copy));
        return deck;
    }

    public bool IsOpen(int position) => position >= 0 && position < Math.Min(deckSize, 5);

    /// <summary>
    /// A reserve card dropped on a deck position: on a placed card the two change places; on an open empty
    /// position it takes the first free one. A locked position, or a full row's empty place, takes nothing.
    /// </summary>
    public bool ReserveToDeck(int from, int position)
    {
        if (from < 0 || from >= reserve.Count || !IsOpen(position))
        {
            return false;
        }
        if (position < cards.Count)
        {
            (cards[position], reserve[from]) = (reserve[from], cards[position]);
            return true;
        }
        if (cards.Count >= deckSize)
        {
            return false;
        }
        cards.Add(reserve[from]);
        reserve.RemoveAt(from);
        return true;
    }

    /// <summary>A deck card dropped on another position: on a placed card the two change places, on an open empty one it goes last.</summary>
    public bool AlongDeck(int from, int position)
    {
        if (from < 0 || from >= cards.Count || !IsOpen(position) || position == from)
        {
            return false;
        }
        if (position < cards.Count)
        {
            (cards[position], cards[from]) = (cards[from], cards[position]);
            return true;
        }
        if (from == cards.Count - 1)
        {
            return false;
        }
        var card = cards[from];
        cards.RemoveAt(from);
        cards.Add(card);
        return true;
    }

    /// <summary>A deck card dropped on the reserve row: it goes in before the reserve card at <paramref name="at"/> (the end past the last).</summary>
    public bool DeckToReserve(int from, int at)
    {
        if (from < 0 || from >= cards.Count)
        {
            return false;
        }
        var card = cards[from];
        cards.RemoveAt(from);
        reserve.Insert(Math.Clamp(at, 0, reserve.Count), card);
        return true;
    }

    /// <summary>A reserve card dropped elsewhere on its own row: it goes in before the card that was at <paramref name="at"/>.</summary>
    public bool AlongReserve(int from, int at)
    {
        if (from < 0 || from >= reserve.Count)
        {
            return false;
        }
        at = Math.Clamp(at, 0, reserve.Count);
        var to = at > from ? at - 1 : at;
        if (to == from)
        {
            return false;
        }
        var card = reserve[from];
        reserve.RemoveAt(from);
        reserve.Insert(to, card);
        return true;
    }

    /// <summary>A double click: a deck card goes to the reserve at <paramref name="reserveAt"/>, a reserve card to the first free position.</summary>
    public bool Send(DeckPart part, int index, int reserveAt) =>
        part == DeckPart.cards ? DeckToReserve(index, reserveAt) : ReserveToDeck(index, cards.Count);

    /// <summary>The same cards in the same places.</summary>
    public bool SameAs(DeckArrangement other) =>
        Key(general) == Key(other.general) && cards.Select(Key).SequenceEqual(other.cards.Select(Key))
        && reserve.Select(Key).SequenceEqual(other.reserve.Select(Key));

    static (int, int, int) Key(CardV3 c) => (c.id, c.level, c.p);
}
