/// <summary>The campaign maps: a list of campaigns, each a list of cities.</summary>
public sealed class Campaigns : List<List<City>>
{
}
