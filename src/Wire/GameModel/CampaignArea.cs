/// <summary>A campaign level: the enemy army in slot order and its coin reward.</summary>
public sealed class CampaignArea
{
    public List<CampaignCard>? cards;
    public int reward_gold;
}
