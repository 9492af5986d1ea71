namespace Brigade.Engine;

/// <summary>
/// How a control's graphic changes with its state: a tint per state and, optionally, a sprite per
/// state (null keeps the normal sprite). Tints fade over <see cref="FadeSeconds"/>.
/// </summary>
public sealed class ControlLook
{
    public Color Normal { get; set; } = Color.White;
    public Color Highlighted { get; set; } = new(1.08f, 1.08f, 1.08f);
    public Color Pressed { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color Disabled { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }
    public float FadeSeconds { get; set; } = 0.08f;

    public Color TintOf(ControlState state) => state switch
    {
        ControlState.Highlighted => Highlighted,
        ControlState.Pressed => Pressed,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };

    public Sprite? SpriteOf(ControlState state, Sprite? normal) => state switch
    {
        ControlState.Highlighted => HighlightedSprite ?? normal,
        ControlState.Pressed => PressedSprite ?? HighlightedSprite ?? normal,
        ControlState.Disabled => DisabledSprite ?? normal,
        _ => normal,
    };
}
