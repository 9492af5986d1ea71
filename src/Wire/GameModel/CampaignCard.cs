/// <summary>An enemy card of a campaign level.</summary>
public sealed class CampaignCard
{
    public int id;
    public int level;
}
