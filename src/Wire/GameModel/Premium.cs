/*
 * Carries one entry of Rules.premium; field names double as JSON keys.
 */
namespace GameModel;

/// <summary>A premium offer.</summary>
public sealed class Premium
{
    public int cost;
    public int time;
    public int extraExp;
    public int extraGold;
}
