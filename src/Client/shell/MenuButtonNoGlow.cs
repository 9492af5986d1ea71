using Brigade.Engine;
using GameModel;

/// <summary>A menu button with a hover overlay only; its click sound plays before its actions, always.</summary>
public sealed class MenuButtonNoGlow : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Image? onHoverOverlay;
    public AudioSource? audioSource;
    public AudioClip? clip;
    public UIEvent onClickEvent = new();

    public void OnPointerEnter(PointerEventData eventData) => MenuButton.Fade(onHoverOverlay, 1f, 0.5f);

    public void OnPointerExit(PointerEventData eventData) => MenuButton.Fade(onHoverOverlay, 0f, 0.25f);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (audioSource is not null && clip is not null)
        {
            GameManager.Instance.PlaySound(audioSource, clip);
        }
        onClickEvent.Invoke();
    }
}
