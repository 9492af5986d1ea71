/*
 * Loads the deck editor's pictures once, as shared static sprites, and finds sounds by name. The
 * sprites are ready at first use of the class, while Clip searches the scene on each call.
 */
using Brigade.Engine;

/// <summary>The deck editor's own pictures.</summary>
public static class CollectionArt
{
    static Sprite Art(string name, int w, int h) => Sprite.FromArt($"collection/{name}.svg", w, h);

    public static readonly Sprite Slot = Art("slot", 230, 320);
    public static readonly Sprite Lock = Art("lock", 230, 320);
    public static readonly Sprite ArrowLeft = Art("arrow_left", 64, 64);
    public static readonly Sprite ArrowRight = Art("arrow_right", 64, 64);
    public static readonly Sprite ArrowFar = Art("arrow_far", 64, 64);
    public static readonly Sprite NewBadge = Art("new_badge", 96, 40);
    public static readonly Sprite Mark = Art("mark", 64, 64);
    public static readonly Sprite DeckFlag = Art("deck_flag", 220, 300);
    public static readonly Sprite DeckFlagLocked = Art("deck_flag_locked", 220, 300);
    /// <summary>
    /// Drawn at 260 by 78 in the card window, which is 1.3 times this size on both sides, so it
    /// keeps its shape.
    /// </summary>
    public static readonly Sprite PremiumTape = Art("premium_tape", 200, 60);

    /// <summary>A sound of the game's generator by name, or none on a machine without sound.</summary>
    public static AudioClip? Clip(string name)
    {
        // Inactive objects count too, so a switched-off GameSounds is still found.
        var sounds = EngineObject.FindObjectOfType<GameSounds>(includeInactive: true);
        return sounds is not null && sounds.Clips.TryGetValue(name, out var clip) ? clip : null;
    }
}
