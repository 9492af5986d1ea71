using System.Numerics;
using Brigade.Engine;

/// <summary>
/// The one look of every screen: the palette, the type sizes, and the art of panels, buttons, fields
/// and the small controls. Sizes are reference pixels of the 1920x1080 canvas.
/// </summary>
public static class Theme
{
    // ---- palette ----
    public static readonly Color Night = Hex(0x0B1120);
    public static readonly Color Ink = Hex(0x141B2D);
    public static readonly Color PanelBlue = Hex(0x243352);
    public static readonly Color Steel = Hex(0x3A4F7A);
    public static readonly Color Gold = Hex(0xF2B33D);
    public static readonly Color GoldLight = Hex(0xFFD36B);
    public static readonly Color Emerald = Hex(0x4CC27A);
    public static readonly Color Ruby = Hex(0xE0524A);
    public static readonly Color Sky = Hex(0x5BB8F5);
    public static readonly Color TextLight = Hex(0xF3F5FA);
    public static readonly Color TextMuted = Hex(0x9AA8C7);
    public static readonly Color TextDark = Hex(0x2A1A05);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.72f);

    /// <summary>The nations' colours (countries 0, 1, 2).</summary>
    public static readonly Color[] Nation = [Hex(0x2F6FD0), Hex(0xC0392B), Hex(0x2E9A5A)];

    // ---- type: two sizes for titles and body, and their small companions ----
    public const float TitleSize = 56;
    public const float BodySize = 34;

    public static readonly TextLook Title = new(TitleSize, true, TextLight);
    public static readonly TextLook Heading = new(42, true, TextLight);
    public static readonly TextLook Body = new(BodySize, false, TextLight);
    public static readonly TextLook BodyMuted = new(BodySize, false, TextMuted);
    public static readonly TextLook Small = new(27, false, TextMuted);
    public static readonly TextLook ButtonText = new(36, true, TextLight);
    public static readonly TextLook Number = new(40, true, GoldLight);

    // ---- named styles of particular places, so no layout picks a font size of its own ----
    /// <summary>The game's name on the preloader.</summary>
    public static readonly TextLook Splash = new(132, true, GoldLight);
    /// <summary>The game's name in the home screen's top bar.</summary>
    public static readonly TextLook Logo = new(64, true, GoldLight);
    /// <summary>Result banners and the level reached: the largest figures of a window.</summary>
    public static readonly TextLook Display = new(72, true, TextLight);
    /// <summary>The captions of the home screen's two main buttons (coloured per button face).</summary>
    public static readonly TextLook BigCaption = new(54, true, TextLight);
    /// <summary>Captions under tiles and over small art (menu tiles, slot locks).</summary>
    public static readonly TextLook Caption = new(30, true, TextLight);
    /// <summary>A player's name on a badge.</summary>
    public static readonly TextLook PlayerName = new(32, true, TextLight);
    /// <summary>The level number on the badge's star.</summary>
    public static readonly TextLook Badge = new(26, true, TextDark);
    /// <summary>The generals' lines in their clouds.</summary>
    public static readonly TextLook Speech = new(34, true, TextDark);
    /// <summary>Smaller figures beside their icons (the doubled reward).</summary>
    public static readonly TextLook NumberSmall = new(30, true, GoldLight);
    /// <summary>The attack and health figures on a card.</summary>
    public static readonly TextLook CardNumber = new(40, true, TextLight);
    /// <summary>A change of attack or health flying over a card.</summary>
    public static readonly TextLook CardChange = new(46, true, TextLight);

    /// <summary>Damage and heal numbers over a card in battle: large enough to read from across the board.</summary>
    public static readonly TextLook CardHit = new(96, true, TextLight);

    /// <summary>Attack changes over a card in battle.</summary>
    public static readonly TextLook CardBuff = new(84, true, TextLight);
    /// <summary>A card's title on its face.</summary>
    public static readonly TextLook CardTitle = new(22, true, TextLight);
    /// <summary>The text-dots that pulse while a screen waits for the server.</summary>
    public static readonly TextLook Dots = new(72, true, GoldLight);
    /// <summary>The same dots where they share a bar with other controls.</summary>
    public static readonly TextLook DotsSmall = new(56, true, GoldLight);

    /// <summary>The "x2" beside a doubled reward.</summary>
    public static readonly TextLook Multiplier = new(56, true, GoldLight);

    /// <summary>The face-off's "VS" between the two names.</summary>
    public static readonly TextLook Versus = new(96, true, GoldLight);

    /// <summary>A name on the face-off's banner.</summary>
    public static readonly TextLook BannerName = new(44, true, TextLight);

    /// <summary>A card's name on its details panel.</summary>
    public static readonly TextLook CardName = new(36, true, GoldLight);

    /// <summary>A row's label beside the board, and the level a lock cover waits for.</summary>
    public static readonly TextLook RowLabel = new(34, true, TextLight);

    /// <summary>A few lines of small body text (abilities on a details panel).</summary>
    public static readonly TextLook Fine = new(26, false, TextLight);

    // ---- geometry ----
    public const float ButtonHeight = 92;
    public const float FieldHeight = 84;
    public const float Padding = 36;
    public const float Gap = 20;
    public static readonly Vector2 ShadowOffset = new(0, -10);
    public const float ShadowSpread = 34;

    // ---- art: name, size and nine-slice borders (left, bottom, right, top) ----
    public static readonly Sprite Background = Sprite.FromArt("ui/background.svg", 1920, 1080);
    public static readonly Sprite Panel = Sprite.FromArt("ui/panel.svg", 96, 96, new Vector4(30));
    public static readonly Sprite PanelInner = Sprite.FromArt("ui/panel_inner.svg", 64, 64, new Vector4(20));
    public static readonly Sprite Shadow = Sprite.FromArt("ui/shadow.svg", 128, 128, new Vector4(56));
    public static readonly Sprite Field = Sprite.FromArt("ui/input.svg", 64, 64, new Vector4(20));
    public static readonly Sprite FieldFocus = Sprite.FromArt("ui/input_focus.svg", 64, 64, new Vector4(20));
    public static readonly Sprite FocusRing = Sprite.FromArt("ui/focus_ring.svg", 64, 64, new Vector4(22));
    public static readonly Sprite ButtonGlow = Sprite.FromArt("ui/button_glow.svg", 72, 72, new Vector4(24));
    public static readonly Sprite ButtonDisabled = Sprite.FromArt("ui/button_disabled.svg", 72, 72, new Vector4(24));
    public static readonly Sprite ToggleBox = Sprite.FromArt("ui/toggle_box.svg", 48, 48);
    public static readonly Sprite Check = Sprite.FromArt("ui/check.svg", 48, 48);
    public static readonly Sprite SwitchTrack = Sprite.FromArt("ui/switch_track.svg", 96, 48, new Vector4(24));
    public static readonly Sprite Knob = Sprite.FromArt("ui/knob.svg", 64, 64);
    public static readonly Sprite Track = Sprite.FromArt("ui/track.svg", 48, 24, new Vector4(12));
    public static readonly Sprite TrackFill = Sprite.FromArt("ui/track_fill.svg", 48, 24, new Vector4(12));
    public static readonly Sprite ScrollThumb = Sprite.FromArt("ui/scroll_thumb.svg", 16, 48, new Vector4(0, 8, 0, 8));
    public static readonly Sprite ArrowDown = Sprite.FromArt("ui/arrow_down.svg", 32, 32);
    public static readonly Sprite RowHighlight = Sprite.FromArt("ui/row_highlight.svg", 48, 48, new Vector4(14));
    public static readonly Sprite White = Sprite.FromArt("ui/white.svg", 8, 8);
    public static readonly Sprite Dot = Sprite.FromArt("ui/dot.svg", 32, 32);

    public static readonly Sprite Gold64 = Sprite.FromArt("icons/gold.svg", 64, 64);
    public static readonly Sprite Gem = Sprite.FromArt("icons/gem.svg", 64, 64);
    public static readonly Sprite Star = Sprite.FromArt("icons/star.svg", 64, 64);
    public static readonly Sprite Close = Sprite.FromArt("icons/close.svg", 64, 64);
    public static readonly Sprite Sword = Sprite.FromArt("icons/sword.svg", 64, 64);
    public static readonly Sprite Heart = Sprite.FromArt("icons/heart.svg", 64, 64);
    public static readonly Sprite Backpack = Sprite.FromArt("icons/backpack.svg", 64, 64);

    public static Sprite Flag(int country) => Flags[Math.Clamp(country, 0, Flags.Length - 1)];

    static readonly Sprite[] Flags =
    [
        Sprite.FromArt("flags/flag0.svg", 64, 80),
        Sprite.FromArt("flags/flag1.svg", 64, 80),
        Sprite.FromArt("flags/flag2.svg", 64, 80),
    ];

    static readonly Sprite[] ButtonFaces =
    [
        Sprite.FromArt("ui/button_primary.svg", 72, 72, new Vector4(24)),
        Sprite.FromArt("ui/button_secondary.svg", 72, 72, new Vector4(24)),
        Sprite.FromArt("ui/button_success.svg", 72, 72, new Vector4(24)),
        Sprite.FromArt("ui/button_danger.svg", 72, 72, new Vector4(24)),
    ];

    public static Sprite ButtonFace(ButtonKind kind) => ButtonFaces[(int)kind];

    /// <summary>Caption colour on each face: dark on gold, light on the others.</summary>
    public static Color ButtonCaption(ButtonKind kind) => kind == ButtonKind.Primary ? TextDark : TextLight;

    /// <summary>How buttons react: brighter under the pointer, darker while pressed, the grey face when disabled.</summary>
    public static ControlLook ButtonLook() => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.16f, 1.16f, 1.16f),
        Pressed = new Color(0.84f, 0.84f, 0.84f),
        Disabled = new Color(1, 1, 1, 0.9f),
        DisabledSprite = ButtonDisabled,
        FadeSeconds = 0.09f,
    };

    public static ControlLook SubtleLook() => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.15f, 1.15f, 1.15f),
        Pressed = new Color(0.85f, 0.85f, 0.85f),
        Disabled = new Color(0.55f, 0.55f, 0.55f, 0.6f),
    };

    public static Color Hex(uint rgb, float alpha = 1) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
