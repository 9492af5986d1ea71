namespace Brigade.Server.Game;

/// <summary>What became of an edit of the rules: the version in force afterwards, and the refusal when it did not take.</summary>
public sealed record RulesEditOutcome(int Version, EditRefusal? Refusal)
{
    public bool Done => Refusal is null;
}
