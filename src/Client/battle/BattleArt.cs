/*
 * Builds the battle's sprites once, as static fields shared by all callers, each from an art path
 * and two size numbers. The initialisers run together, at the latest when a field is first read,
 * so an exception in one makes the whole class unusable, not just that picture. The paths are
 * plain strings the compiler can't check, so a renamed picture must be renamed here too.
 */
using Brigade.Engine;

/// <summary>The pictures of the battle board: its background, the face-off banner, the generals' clouds, the result banners.</summary>
public static class BattleArt
{
    public static readonly Sprite Board = Sprite.FromArt("battle/board.svg", 1920, 1080);
    public static readonly Sprite Slot = Sprite.FromArt("battle/slot.svg", 230, 320);
    /// <summary>
    /// Same 230 by 320 as Slot; keep the pair equal if either changes.
    /// </summary>
    public static readonly Sprite Lock = Sprite.FromArt("battle/lock.svg", 230, 320);
    public static readonly Sprite FaceOffBack = Sprite.FromArt("battle/faceoff_back.svg", 1920, 1080);
    public static readonly Sprite FaceOffBanner = Sprite.FromArt("battle/faceoff_banner.svg", 1000, 360);
    public static readonly Sprite Cloud = Sprite.FromArt("battle/cloud.svg", 420, 170);
    public static readonly Sprite WinBanner = Sprite.FromArt("battle/win_banner.svg", 900, 220);
    public static readonly Sprite FailBanner = Sprite.FromArt("battle/fail_banner.svg", 900, 220);
    public static readonly Sprite Speed = Sprite.FromArt("battle/speed.svg", 64, 64);
    public static readonly Sprite SoundOn = Sprite.FromArt("battle/sound_on.svg", 64, 64);
    public static readonly Sprite SoundOff = Sprite.FromArt("battle/sound_off.svg", 64, 64);
    /// <summary>
    /// BattleExtrasLayout draws Pause and Skip at 62 by 62 on a 96 by 96 button, so 64 is not their
    /// size on the board.
    /// </summary>
    public static readonly Sprite Pause = Sprite.FromArt("battle/pause.svg", 64, 64);
    public static readonly Sprite Skip = Sprite.FromArt("battle/skip.svg", 64, 64);
    public static readonly Sprite Play = Sprite.FromArt("battle/play.svg", 64, 64);
    public static readonly Sprite StepBack = Sprite.FromArt("battle/step_back.svg", 64, 64);
    public static readonly Sprite StepForward = Sprite.FromArt("battle/step_forward.svg", 64, 64);
    public static readonly Sprite Flag = Sprite.FromArt("battle/white_flag.svg", 64, 64);
    public static readonly Sprite AdBackground = Sprite.FromArt("battle/ad_background.svg", 1920, 1080);
    public static readonly Sprite AdBanner = Sprite.FromArt("battle/ad_banner.svg", 900, 420);
    public static readonly Sprite LevelUp = Sprite.FromArt("battle/level_up.svg", 240, 240);
    public static readonly Sprite Buster = Sprite.FromArt("battle/reward_buster.svg", 160, 160);
    public static readonly Sprite Premium = Sprite.FromArt("battle/reward_premium.svg", 160, 160);
}
