namespace Brigade.Engine;

/// <summary>The invisible catcher behind an open dropdown list: a click on it closes the list.</summary>
public sealed class DropdownCloser : SceneComponent, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
