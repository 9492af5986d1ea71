using GameModel;

/// <summary>
/// The board of a battle document after any number of its actions, worked out without the scene: which card
/// stands in each slot of both rows and its attack and health. It follows the board's own rules (effects set
/// the numbers, from the last effect to the first; a death empties its slot and the army behind it closes up
/// towards the general) and keeps a copy of the board every <see cref="Interval"/> actions, so any action is
/// reached from the nearest copy before it instead of from the start.
/// </summary>
public sealed class ReplayTimeline
{
    /// <summary>Places on a side: the general's and five of the army.</summary>
    public const int Slots = 6;

    /// <summary>Actions between two kept copies of the board.</summary>
    public const int Interval = 16;

    const int ATTACK = 1, DEAD = 2, BUFF = 5;

    readonly List<ActionDef> _actions;
    readonly List<ReplayBoard> _copies = [];

    /// <summary>The cards as they started, by card number (side × <see cref="Slots"/> + starting slot); null for an empty start.</summary>
    public IReadOnlyList<BattleCard?> Cards { get; }

    public ReplayTimeline(Battle document)
    {
        ArgumentNullException.ThrowIfNull(document);
        _actions = document.actions ?? [];
        var cards = new BattleCard?[2 * Slots];
        var start = new ReplayBoard();
        for (int side = 0; side < 2; side++)
        {
            var row = document.disposition is { } d && side < d.Count ? d[side] : null;
            for (int slot = 0; slot < Slots; slot++)
            {
                var card = row is not null && slot < row.Count ? row[slot] : null;
                if (card is null || !card.present())
                    continue;
                int key = side * Slots + slot;
                cards[key] = card;
                start.slots[key] = key;
                start.attack[key] = card.attack;
                start.hp[key] = card.hp;
            }
        }
        Cards = cards;
        _copies.Add(start);
        var board = start.Clone();
        for (int n = 0; n < _actions.Count; n++)
        {
            Apply(board, _actions[n]);
            if ((n + 1) % Interval == 0)
                _copies.Add(board.Clone());
        }
    }

    /// <summary>The number of actions of the document.</summary>
    public int Count => _actions.Count;

    /// <summary>The board once the first <paramref name="played"/> actions have played (0: as the battle started).</summary>
    public ReplayBoard At(int played)
    {
        var board = new ReplayBoard();
        Fill(played, board);
        return board;
    }

    /// <summary>Writes the board after <paramref name="played"/> actions into <paramref name="board"/>.</summary>
    public void Fill(int played, ReplayBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        played = Math.Clamp(played, 0, _actions.Count);
        int copy = Math.Min(played / Interval, _copies.Count - 1);
        board.CopyFrom(_copies[copy]);
        for (int n = copy * Interval; n < played; n++)
            Apply(board, _actions[n]);
    }

    static void Apply(ReplayBoard board, ActionDef action)
    {
        var code = action.action;
        if (code == DEAD && action.actorDeck is 1 or 2)
            Die(board, action.actorDeck - 1, action.actorId);
        if (code != ATTACK && code != BUFF && code != DEAD || action.effects is not { } effects)
            return;
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            var e = effects[i];
            if (e.id < 0 || e.id >= Slots)
                continue;
            int at = (e.deck == 2 ? Slots : 0) + e.id;
            int key = board.slots[at];
            if (key < 0)
                continue;
            board.attack[key] = e.attack;
            board.hp[key] = e.hp;
        }
    }

    static void Die(ReplayBoard board, int side, int slot)
    {
        if (slot < 0 || slot >= Slots)
            return;
        int first = side * Slots;
        if (board.slots[first + slot] < 0)
            return;
        board.slots[first + slot] = -1;
        // The army closes up towards the general, who never moves.
        int j = 1;
        for (int i = 1; i < Slots; i++)
        {
            int key = board.slots[first + i];
            if (key < 0)
                continue;
            board.slots[first + i] = -1;
            board.slots[first + j++] = key;
        }
    }
}
