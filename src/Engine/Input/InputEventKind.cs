/*
 * Tells InputState.BeginFrame and EventSystem.Process how to read an InputEvent.
 */
namespace Brigade.Engine;

internal enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyRepeat,
    KeyUp,
    Text,
    FilesDropped,
}
