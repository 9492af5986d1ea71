using System.Numerics;
using Brigade.Engine;

/// <summary>Snaps a sideways scroll view to its left or right end, whichever its position is nearer.</summary>
public sealed class ScrollPositionFix : SceneComponent
{
    public void FixPosition(Vector2 position)
    {
        Debug.Log(position.ToString());
        if (SceneObject.GetComponent<ScrollView>() is { } scroll)
        {
            scroll.HorizontalNormalizedPosition = position.X > 0.5f ? 1 : 0;
        }
    }
}
