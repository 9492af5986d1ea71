using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// What the board must show once a document has played: every card's type, attack and health by
/// slot, worked out from the document alone (effects set values; a death empties its slot and the
/// army behind it closes up towards the general).
/// </summary>
static class BoardOracle
{
    public sealed record Slot(int Id, int Attack, int Hp);

    public static List<Slot?>[] Final(GameModel.Battle doc)
    {
        var sides = new List<Slot?>[2];
        for (int s = 0; s < 2; s++)
            sides[s] = [.. doc.disposition![s].Take(6).Select(c => c.id == -1 ? null : new Slot(c.id, c.attack, c.hp))];
        foreach (var a in doc.actions!)
        {
            if (a.action == 2 && a.actorDeck is 1 or 2)
            {
                var side = sides[a.actorDeck - 1];
                if (a.actorId >= 0 && a.actorId < side.Count && side[a.actorId] is not null)
                {
                    side[a.actorId] = null;
                    var army = side.Skip(1).Where(c => c is not null).ToList();
                    for (int i = 1; i < side.Count; i++)
                        side[i] = i - 1 < army.Count ? army[i - 1] : null;
                }
            }
            if (a.action is 1 or 2 or 5)
            {
                foreach (var e in a.effects ?? [])
                {
                    var side = sides[e.deck == 2 ? 1 : 0];
                    if (e.id >= 0 && e.id < side.Count && side[e.id] is { } c)
                        side[e.id] = c with { Attack = e.attack, Hp = e.hp };
                }
            }
        }
        return sides;
    }
}
