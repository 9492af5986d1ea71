using GameModel;

/// <summary>The campaign map's texts: the campaigns' titles (base texts), city and card titles from the rules in the player's language.</summary>
public static class CampaignText
{
    public const string StarTotal = "Звёзды: %d из %2d";
    public const string AreaTitle = "Область %d";
    public const string Reward = "Награда: %d";
    public const string Liberated = "Область освобождена";
    public const string AreaLocked = "Откроется, когда в предыдущей области будут две звезды";
    public const string FirstAreaLocked = "Откроется, когда в последней области прошлого города будут две звезды";
    public const string CityLocked = "Город откроется, когда в последней области прошлого города будут две звезды";

    /// <summary>What each of an area's three stars asks for, in star order.</summary>
    public static readonly string[] StarRules =
    [
        "Победа в бою",
        "Генерал сохранил половину здоровья",
        "Армия без потерь",
    ];

    static readonly string[] Titles = ["Поход на Штальбург", "Поход на Сальвиону"];

    public static string CampaignTitle(int campaign) => campaign >= 0 && campaign < Titles.Length ? Titles[campaign] : "";

    static int Lang(Model model) => model.user?.lang ?? 0;

    static string Pick(List<string>? titles, int lang) =>
        titles is null || titles.Count == 0 ? "" : titles[Math.Clamp(lang, 0, titles.Count - 1)];

    /// <summary>The city's own title in the player's language, or empty for a city the rules lack.</summary>
    public static string City(Model model, int campaign, int city)
    {
        ArgumentNullException.ThrowIfNull(model);
        var campaigns = model.rules.campaigns;
        if (campaigns is null || campaign < 0 || campaign >= campaigns.Count || city < 0 || city >= campaigns[campaign].Count)
            return "";
        return Pick(campaigns[campaign][city].title, Lang(model));
    }

    /// <summary>The level of the area that a battle now would be fought at, as the server chooses it: the stars so far, at most the third.</summary>
    public static CampaignArea? Level(Model model, int campaign, int city, int area, int stars)
    {
        ArgumentNullException.ThrowIfNull(model);
        var campaigns = model.rules.campaigns;
        if (campaigns is null || campaign < 0 || campaign >= campaigns.Count || city < 0 || city >= campaigns[campaign].Count)
            return null;
        var areas = campaigns[campaign][city].areas;
        if (areas is null || area < 0 || area >= areas.Count || areas[area].Count == 0)
            return null;
        var levels = areas[area];
        return levels[Math.Clamp(Math.Min(stars, 2), 0, levels.Count - 1)];
    }
}
