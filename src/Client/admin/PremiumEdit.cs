/*
 * Moves one premium offer between the rules and a row's four fields. setData must run first, as it
 * stores the index that getData uses to pick the entry to write.
 */
using Brigade.Engine;
using GameModel;

/// <summary>A row of the rules editor: one premium offer's cost, time and extra experience and gold.</summary>
public sealed class PremiumEdit : SceneComponent
{
    public InputField? cost, time, extraExp, extraGold;
    public int i;

    public void setData(int i, Rules rules)
    {
        this.i = i;
        var p = rules.premium![i];
        RulesEditorScene.Set(cost, p.cost);
        RulesEditorScene.Set(time, p.time);
        RulesEditorScene.Set(extraExp, p.extraExp);
        RulesEditorScene.Set(extraGold, p.extraGold);
    }

    public void getData(Rules rules, EditorCheck check)
    {
        var p = rules.premium![i];
        // Labels count from one, so the row with i = 0 is reported as "premium 1: cost".
        p.cost = check.Int(cost, $"premium {i + 1}: cost", 0);
        p.time = check.Int(time, $"premium {i + 1}: time", 1);
        p.extraExp = check.Int(extraExp, $"premium {i + 1}: extraExp", 0);
        p.extraGold = check.Int(extraGold, $"premium {i + 1}: extraGold", 0);
    }
}
