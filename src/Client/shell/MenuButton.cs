using Brigade.Engine;
using GameModel;

/// <summary>
/// A menu button that glows under the pointer, flashes when pressed and plays its click through the
/// game manager's shared sound player. A button that is not <see cref="interactable"/> still glows but does nothing.
/// </summary>
public sealed class MenuButton : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerClickHandler
{
    public float glowIntensity = 0.3f;
    public float clickIntensity = 0.4f;
    public Image? onHoverGlow;
    public Image? onHoverOverlay;
    public AudioSource? audioSource;
    public AudioClip? clip;
    public bool interactable = true;
    public UIEvent onClickEvent = new();

    public void OnPointerEnter(PointerEventData eventData)
    {
        Fade(onHoverGlow, glowIntensity, 0.5f);
        Fade(onHoverOverlay, 1f, 0.5f);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Fade(onHoverGlow, 0f, 0.25f);
        Fade(onHoverOverlay, 0f, 0.25f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Set(onHoverGlow, clickIntensity);
        Fade(onHoverOverlay, 1f, 0.5f);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable)
        {
            onClickEvent.Invoke();
        }
        if (clip is not null)
        {
            GameManager.Instance.PlaySound(audioSource, clip);
        }
        Set(onHoverGlow, 0f);
    }

    internal static void Fade(Image? image, float alpha, float seconds)
    {
        if (image is null)
        {
            return;
        }
        image.KillTweens();
        image.FadeTo(alpha, seconds);
    }

    static void Set(Image? image, float alpha)
    {
        if (image is null)
        {
            return;
        }
        image.KillTweens();
        image.Color = image.Color.WithAlpha(alpha);
    }
}
