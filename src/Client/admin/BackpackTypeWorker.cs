using Brigade.Engine;
using GameModel;

/// <summary>
/// One backpack kind in the backpack editor: its cost and, per prize kind (premium, exp, cards, gold), a row of
/// chance in percent and value for every prize the rules list.
/// </summary>
public sealed class BackpackTypeWorker : SceneComponent
{
    public static readonly string[] Kinds = ["premium", "exp", "cards", "gold"];

    /// <summary>The most prizes of one kind the editor adds: the rules' backpacks list up to two of each kind, and the column has room for two.</summary>
    public const int MostOfAKind = 2;

    public InputField? cost;

    /// <summary>Backpack kind number (1, 2, 3), for the refusals' field names.</summary>
    public int kind;

    /// <summary>The (percent, value) fields of each prize kind, made from the content; set by <see cref="setContent"/>.</summary>
    public readonly Dictionary<string, List<(InputField Percent, InputField Value)>> slots = [];

    /// <summary>Makes the rows of one prize kind (the kind, their number); set by the layout.</summary>
    public Func<string, int, List<(InputField Percent, InputField Value)>> makeSlots = static (_, _) => [];

    public void setContent(BackpackContent content)
    {
        RulesEditorScene.Set(cost, content.cost);
        foreach (var name in Kinds)
        {
            var prizes = List(content, name) ?? [];
            var rows = makeSlots(name, prizes.Count);
            slots[name] = rows;
            for (int i = 0; i < rows.Count; i++)
            {
                RulesEditorScene.Set(rows[i].Percent, prizes[i].p);
                RulesEditorScene.Set(rows[i].Value, prizes[i].value);
            }
        }
    }

    /// <summary>A prize slot holds numbers to lose (a chance or a value other than 0).</summary>
    public bool Holds(string name, int i) =>
        slots.GetValueOrDefault(name) is { } rows && i >= 0 && i < rows.Count && (rows[i].Percent.Text.Trim() is not ("" or "0") || rows[i].Value.Text.Trim() is not ("" or "0"));

    /// <summary>Makes a prize kind's rows again after <paramref name="change"/> to their list (null: a new, empty prize); every row keeps what was typed in it.</summary>
    public void Relist(string name, Action<List<(string Percent, string Value)?>> change)
    {
        var typed = (slots.GetValueOrDefault(name) ?? []).Select(s => ((string, string)?)(s.Percent.Text, s.Value.Text)).ToList();
        change(typed);
        var rows = makeSlots(name, typed.Count);
        slots[name] = rows;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Percent.SetTextWithoutNotify(typed[i]?.Item1 ?? "");
            rows[i].Value.SetTextWithoutNotify(typed[i]?.Item2 ?? "");
        }
    }

    public BackpackContent getContent(EditorCheck check)
    {
        var content = new BackpackContent { cost = check.Int(cost, $"backpack {kind}: cost", 0), premium = [], exp = [], cards = [], gold = [] };
        foreach (var name in Kinds)
        {
            var list = List(content, name)!;
            var rows = slots.GetValueOrDefault(name) ?? [];
            for (int i = 0; i < rows.Count; i++)
                list.Add(pValue(rows[i].Value, rows[i].Percent, check, $"backpack {kind}: {name}{i + 1}"));
        }
        return content;
    }

    /// <summary>One prize from its fields: the chance 0 to 100, the value not below 0.</summary>
    public static PValue pValue(InputField value, InputField percent, EditorCheck check, string name)
    {
        var p = check.Int(percent, name + "Percent", 0, 100);
        return new PValue(check.Int(value, name + "Value", 0), p);
    }

    static List<PValue>? List(BackpackContent c, string name) => name switch
    {
        "premium" => c.premium,
        "exp" => c.exp,
        "cards" => c.cards,
        _ => c.gold,
    };
}
