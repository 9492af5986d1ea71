namespace Brigade.Engine;

/// <summary>How one child takes part in its container's layout.</summary>
public sealed class LayoutElement : SceneComponent
{
    /// <summary>The container leaves this child where it is and gives it no room (an overlay, a badge).</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>
    /// This child's share of the room a row or column has left over after every child got its size;
    /// 0 keeps its own size.
    /// </summary>
    public float Flexible { get; set; }

    /// <summary>Moves the child this far from the place it is given, for an optical correction (a caption set a little high).</summary>
    public System.Numerics.Vector2 Offset { get; set; }
}
