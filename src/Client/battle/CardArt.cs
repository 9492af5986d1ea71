/*
 * Creates the shared card sprites when the class is initialised, so card views reuse the same
 * instances. CardTemplateLayout.Build puts them into a new view as starting images and lookup
 * tables, from which the view picks by level, country or ability number. Portraits differ: they
 * are requested by id on each call.
 */
using Brigade.Engine;

/// <summary>The card pictures: portraits, frames per level, the premium and general frames, flags, ability icons and effects.</summary>
public static class CardArt
{
    public const int Width = 230;
    public const int Height = 320;
    public const int AbilityCount = 10;

    public static Sprite Portrait(int id) => Sprite.FromArt($"cards/portraits/card{id}.svg", 200, 200);

    /// <summary>
    /// Level 1 sits at index 0, so a reader takes the level minus 1, as setLevel does.
    /// </summary>
    public static readonly Sprite[] LevelFrames =
    [
        Sprite.FromArt("cards/frame_level1.svg", Width, Height),
        Sprite.FromArt("cards/frame_level2.svg", Width, Height),
        Sprite.FromArt("cards/frame_level3.svg", Width, Height),
    ];

    public static readonly Sprite[] LevelLabels =
    [
        Sprite.FromArt("cards/level1.svg", 96, 36),
        Sprite.FromArt("cards/level2.svg", 96, 36),
        Sprite.FromArt("cards/level3.svg", 96, 36),
    ];

    public static readonly Sprite PremiumFrame = Sprite.FromArt("cards/frame_premium.svg", Width, Height);
    public static readonly Sprite Border = Sprite.FromArt("cards/border.svg", Width, Height);
    public static readonly Sprite BorderPremium = Sprite.FromArt("cards/border_premium.svg", Width, Height);
    public static readonly Sprite BorderLeader = Sprite.FromArt("cards/border_general.svg", Width, Height);
    public static readonly Sprite Shirt = Sprite.FromArt("cards/back.svg", Width, Height);
    public static readonly Sprite DeadMask = Sprite.FromArt("cards/dead.svg", Width, Height);
    public static readonly Sprite Boom = Sprite.FromArt("cards/hit.svg", Width, Height);
    /// <summary>
    /// The shadow is 50 larger than the card each way (230 + 50, 320 + 50), the size Build gives
    /// its image.
    /// </summary>
    public static readonly Sprite Shadow = Sprite.FromArt("cards/shadow.svg", 280, 370);
    public static readonly Sprite StatBadge = Sprite.FromArt("cards/stat_badge.svg", 72, 72);
    public static readonly Sprite AttackBadge = Sprite.FromArt("cards/stat_attack.svg", 72, 72);
    public static readonly Sprite HealthBadge = Sprite.FromArt("cards/stat_health.svg", 72, 72);
    public static readonly Sprite ChangeBurst = Sprite.FromArt("cards/change_burst.svg", 96, 64);

    /// <summary>
    /// Indexed by country without an offset, unlike the level tables.
    /// </summary>
    public static readonly Sprite[] Flags =
    [
        Sprite.FromArt("cards/flag0.svg", 48, 36),
        Sprite.FromArt("cards/flag1.svg", 48, 36),
        Sprite.FromArt("cards/flag2.svg", 48, 36),
    ];

    public static readonly Sprite[] Abilities = MakeAbilities();

    static Sprite[] MakeAbilities()
    {
        var icons = new Sprite[AbilityCount];
        // File names count from 1 and the array from 0: index 0 holds ability1.svg and index 9
        // holds ability10.svg.
        for (int i = 0; i < icons.Length; i++)
            icons[i] = Sprite.FromArt($"cards/ability{i + 1}.svg", 96, 96);
        return icons;
    }
}
