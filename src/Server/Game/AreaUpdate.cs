namespace Brigade.Server.Game;

/// <summary>The campaign editor's save: a whole city, and the step of it that was edited.</summary>
public sealed class AreaUpdate
{
    public int campaign_id;
    public int city_id;
    public int area_id;
    public City? city;
}
