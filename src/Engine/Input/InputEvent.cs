/*
 * One queued report; Kind decides whether Vector, Code or Files carries its content.
 */
using System.Numerics;

namespace Brigade.Engine;

internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Vector = default, int Code = 0, IReadOnlyList<string>? Files = null);
