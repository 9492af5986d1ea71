using Brigade.Engine;

/// <summary>The campaign map's pictures: the two maps, the city and area markers, the covers and marks, the campaign emblems.</summary>
public static class CampaignArt
{
    public static readonly Sprite[] Maps =
    [
        Sprite.FromArt("campaign/map0.svg", 1920, 1080),
        Sprite.FromArt("campaign/map1.svg", 1920, 1080),
    ];

    public static readonly Sprite[] Emblems =
    [
        Sprite.FromArt("campaign/emblem0.svg", 240, 240),
        Sprite.FromArt("campaign/emblem1.svg", 240, 240),
    ];

    public static readonly Sprite City = Sprite.FromArt("campaign/city.svg", 180, 180);
    public static readonly Sprite Area = Sprite.FromArt("campaign/area.svg", 160, 160);
    public static readonly Sprite Lock = Sprite.FromArt("campaign/lock.svg", 160, 160);
    public static readonly Sprite Enemy = Sprite.FromArt("campaign/enemy.svg", 64, 80);
    public static readonly Sprite Liberated = Sprite.FromArt("campaign/liberated.svg", 64, 80);
    public static readonly Sprite Selection = Sprite.FromArt("campaign/selection.svg", 200, 200);
    public static readonly Sprite StarOff = Sprite.FromArt("campaign/star_off.svg", 64, 64);

    /// <summary>
    /// Where each campaign's cities stand on its map (reference pixels from the centre); the road drawn on the
    /// map runs through these points.
    /// </summary>
    public static readonly (float X, float Y)[][] CityPoints =
    [
        [(-600, 120), (0, 300), (600, 160)],
        [(-700, 250), (-240, 120), (240, 300), (700, 160)],
    ];
}
