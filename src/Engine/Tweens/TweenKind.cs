/*
 * Selects the property a TweenCore drives, or its role without one.
 */
namespace Brigade.Engine;

internal enum TweenKind
{
    Move,
    MoveLocal,
    Scale,
    Rotate,
    PunchPosition,
    PunchRotation,
    GraphicColor,
    GraphicFade,
    GroupFade,
    Value,
    Sequence,
    Callback,
}
