namespace GameModel;

/// <summary>Reply to buying the starter pack; <see cref="result"/> -1 is a refusal.</summary>
public sealed class StarterPackResult
{
    public int result;
    public BackpackResult? mainContent;
    public BackpackResult? additionContent;
    public int adsDisableTimeout;
}
