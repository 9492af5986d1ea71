using Brigade.Engine;

/// <summary>
/// The colour-blind palette's pictures: a badge per nation that differs in shape and pattern (a striped circle, a
/// dotted triangle, a hatched square), a mark per row of the board, and a pattern over each row's places.
/// </summary>
public static class ColourBlindArt
{
    public static readonly Sprite[] NationMarks =
    [
        Sprite.FromArt("cards/nation_mark0.svg", 64, 64),
        Sprite.FromArt("cards/nation_mark1.svg", 64, 64),
        Sprite.FromArt("cards/nation_mark2.svg", 64, 64),
    ];

    public static readonly Sprite PlayerRow = Sprite.FromArt("battle/row_mark_player.svg", 96, 96);
    public static readonly Sprite EnemyRow = Sprite.FromArt("battle/row_mark_enemy.svg", 96, 96);
    public static readonly Sprite PlayerSlot = Sprite.FromArt("battle/slot_pattern_player.svg", 230, 320);
    public static readonly Sprite EnemySlot = Sprite.FromArt("battle/slot_pattern_enemy.svg", 230, 320);
}
