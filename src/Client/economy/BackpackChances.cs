using System.Globalization;
using GameModel;
using static Brigade.Wire.Protocol.Goods;

/// <summary>The chance of every prize a paid backpack may hold, as the server's rules give them.</summary>
public static class BackpackChances
{
    /// <summary>The rules' backpack kind a shop good opens (0 small, 1 middle, 2 big); -1 for other goods.</summary>
    public static int KindOf(int goodID) => goodID switch
    {
        GOOD_BACKPACK1 => 0,
        GOOD_BACKPACK2 => 1,
        GOOD_BACKPACK3 => 2,
        _ => -1,
    };

    /// <summary>
    /// One line per prize kind: its amounts, each with its chance in percent ("Gold: 20 (100%), 50 (25%)");
    /// a card prize's amount is the card's level. Empty when the rules have no such backpack. The kinds'
    /// names go through <paramref name="translate"/>, the player's language by default.
    /// </summary>
    public static string Text(Rules? rules, int goodID, Func<string, string>? translate = null)
    {
        translate ??= HomeScene.Translated;
        var kind = KindOf(goodID);
        if (kind < 0 || rules?.backpackContent is not { } contents || kind >= contents.Count || contents[kind] is not { } content)
            return "";
        var lines = new List<string>(4);
        Line(lines, translate("Золото"), content.gold);
        Line(lines, translate("Опыт"), content.exp);
        Line(lines, translate("Карта уровня"), content.cards);
        Line(lines, translate("Премиум, дней"), content.premium);
        return string.Join("\n", lines);
    }

    static void Line(List<string> lines, string what, List<PValue>? prizes)
    {
        if (prizes is null)
            return;
        var parts = new List<string>();
        foreach (var prize in prizes)
        {
            if (prize is null || prize.value <= 0 || prize.p <= 0)
                continue;
            parts.Add(prize.value.ToString(CultureInfo.InvariantCulture) + " (" + Math.Min(prize.p, 100).ToString(CultureInfo.InvariantCulture) + "%)");
        }
        if (parts.Count > 0)
            lines.Add(what + ": " + string.Join(", ", parts));
    }
}
