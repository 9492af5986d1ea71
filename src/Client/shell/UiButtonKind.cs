/// <summary>The button faces of the theme.</summary>
public enum ButtonKind
{
    /// <summary>Gold: the one main action of a screen (play, buy, collect).</summary>
    Primary,
    /// <summary>Blue: every other action.</summary>
    Secondary,
    /// <summary>Green: confirm, accept a reward.</summary>
    Success,
    /// <summary>Red: leave, surrender, delete.</summary>
    Danger,
}
