using System.Numerics;

namespace Brigade.Engine;

/// <summary>One call the recording renderer saw.</summary>
public readonly record struct DrawRecord(DrawRecordKind Kind, SceneObject? Object, Matrix3x2 World, Rect Rect, Color Color, Sprite? Sprite)
{
    /// <summary>Path of the drawn object, or null for scissor pushes and pops.</summary>
    public string? Path => Object?.Path;
}
