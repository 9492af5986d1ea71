using Brigade.Engine;
using GameModel;

/// <summary>A row of the rules editor: one booster offer's cost and size.</summary>
public sealed class BoosterEdit : SceneComponent
{
    public InputField? cost, size;
    public int i;

    public void setData(int i, Rules rules)
    {
        this.i = i;
        var b = rules.boosters![i];
        RulesEditorScene.Set(cost, b.cost);
        RulesEditorScene.Set(size, b.size);
    }

    public void getData(Rules rules, EditorCheck check)
    {
        var b = rules.boosters![i];
        b.cost = check.Int(cost, $"boosters {i + 1}: cost", 0);
        b.size = check.Int(size, $"boosters {i + 1}: size", 1);
    }
}
