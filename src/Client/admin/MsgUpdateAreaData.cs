using GameModel;

/// <summary>The campaign editor's save: the edited city and which campaign, city and step of the rules it is.</summary>
public sealed class MsgUpdateAreaData
{
    public int campaign_id;
    public int city_id;
    public int area_id;
    public City? city;
}
