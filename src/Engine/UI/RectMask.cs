namespace Brigade.Engine;

/// <summary>Clips drawing and pointer hits of the objects below to this object's rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : SceneComponent
{
}
