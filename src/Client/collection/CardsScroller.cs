using Brigade.Engine;

/// <summary>A horizontal scroller with three stops: the start, the middle and the end.</summary>
public sealed class CardsScroller : SceneComponent
{
    public ScrollView? myScrollRect;

    public void ScrollLeft()
    {
        if (myScrollRect is not null)
        {
            myScrollRect.HorizontalNormalizedPosition = myScrollRect.HorizontalNormalizedPosition > 0.6f ? 0.5f : 0;
        }
    }

    public void ScrollRight()
    {
        if (myScrollRect is not null)
        {
            myScrollRect.HorizontalNormalizedPosition = myScrollRect.HorizontalNormalizedPosition < 0.4f ? 0.5f : 1;
        }
    }
}
