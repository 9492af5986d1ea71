/*
 * Labels a DrawRecord as a sprite, text or scissor call.
 */
namespace Brigade.Engine;

public enum DrawRecordKind
{
    Sprite,
    Text,
    PushScissor,
    PopScissor,
}
