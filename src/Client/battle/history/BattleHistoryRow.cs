using Brigade.Engine;

/// <summary>The parts of one history row that the window fills for the battle it shows.</summary>
public sealed class BattleHistoryRow : SceneComponent
{
    public int index;
    public Label? date;
    public Label? kind;
    /// <summary>The opponent's name or the campaign city, shown as it comes.</summary>
    public Label? opponent;
    /// <summary>Shown instead of a name for an army the server made up.</summary>
    public Label? unnamed;
    public Label? result;
    public Label? gold;
    public Label? exp;
    /// <summary>The battle's number and its copy button; shown for arena battles, the ones shared by number.</summary>
    public SceneObject? share;
    public Label? number;
}
