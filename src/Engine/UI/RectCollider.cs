namespace Brigade.Engine;

/// <summary>
/// Makes the object's rectangle findable by <see cref="EngineLoop.OverlapPoint"/> even without a graphic
/// (world objects that react to the pointer by their own means, such as cards on a board).
/// </summary>
public sealed class RectCollider : SceneComponent
{
}
