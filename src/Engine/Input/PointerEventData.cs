using System.Numerics;

namespace Brigade.Engine;

/// <summary>A pointer event. The event system reuses one per button; copy what you need to keep.</summary>
public sealed class PointerEventData
{
    public PointerButton Button { get; internal set; }

    /// <summary>Position in screen pixels (y down).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>The pointer's position in world units.</summary>
    public Vector2 WorldPosition { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the press went to, while the button is down.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object under the pointer that was hit.</summary>
    public SceneObject? Hit { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The object the press would drag (the nearest drag handler), so a drop handler knows what arrives.</summary>
    public SceneObject? Dragged { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUse() => Used = false;
}
