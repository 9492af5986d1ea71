using Brigade.Engine;

/// <summary>A surface of the tutorial overlay that reports a tap (never a drag) to the overlay.</summary>
public sealed class TutorialTapArea : SceneComponent, IPointerClickHandler
{
    public TutorialScript? tutorial;

    public void OnPointerClick(PointerEventData eventData) => tutorial?.Click();
}
