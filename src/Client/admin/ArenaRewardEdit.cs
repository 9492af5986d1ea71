/*
 * Copies one arenaRewards entry into four fields and back; setData must run first, because getData
 * writes to the index it stored.
 */
using Brigade.Engine;
using GameModel;

/// <summary>A row of the rules editor: the reward of a range of arena places.</summary>
public sealed class ArenaRewardEdit : SceneComponent
{
    public InputField? from, to, gold, exp;
    public int i;

    public void setData(int i, Rules rules)
    {
        this.i = i;
        var a = rules.arenaRewards![i];
        RulesEditorScene.Set(from, a.from);
        RulesEditorScene.Set(to, a.to);
        RulesEditorScene.Set(gold, a.gold);
        RulesEditorScene.Set(exp, a.exp);
    }

    public void getData(Rules rules, EditorCheck check)
    {
        var a = rules.arenaRewards![i];
        // Places start at 1 while rewards may be 0; refusals count rows from 1, so index 0 reads
        // "arenaRewards 1: from".
        a.from = check.Int(from, $"arenaRewards {i + 1}: from", 1);
        a.to = check.Int(to, $"arenaRewards {i + 1}: to", 1);
        a.gold = check.Int(gold, $"arenaRewards {i + 1}: gold", 0);
        a.exp = check.Int(exp, $"arenaRewards {i + 1}: exp", 0);
    }
}
