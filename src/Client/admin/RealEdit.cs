using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>A row of the rules editor: the gold of one real-money offer; its prices are shown, never changed here.</summary>
public sealed class RealEdit : SceneComponent
{
    public InputField? gold;
    public Label? rubles, euros;
    public int i;

    public void setData(int i, Rules rules)
    {
        this.i = i;
        var r = rules.real![i];
        RulesEditorScene.Set(gold, r.gold);
        if (rubles)
            rubles!.Text = r.rubles.ToString(CultureInfo.InvariantCulture) + " руб";
        if (euros)
            euros!.Text = r.euros.ToString(CultureInfo.InvariantCulture) + " EUR";
    }

    public void getData(Rules rules, EditorCheck check) => rules.real![i].gold = check.Int(gold, $"real {i + 1}: gold", 0);
}
