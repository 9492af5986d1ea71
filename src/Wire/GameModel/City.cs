/// <summary>A city of a campaign map; each area holds three levels, one per difficulty.</summary>
public sealed class City
{
    public List<string>? title;
    public List<List<CampaignArea>>? areas;
}
