using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A push button: clicks (pointer, or Enter/Space while focused) call <see cref="OnClick"/> and play
/// the click sound. Hover, pressed and disabled looks come from <see cref="Selectable.Look"/>; the
/// content (caption, icon) sinks a little while pressed.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, IKeyDownHandler, ISelectHandler
{
    Vector3 _contentRest;
    bool _contentKnown;

    public UIEvent OnClick { get; } = new();

    /// <summary>The sound played on a click (see <see cref="WidgetSounds"/>); null for none.</summary>
    public string? ClickSound { get; set; } = WidgetSounds.Click;

    /// <summary>Moves down by <see cref="PressedOffset"/> while pressed (the caption and icon).</summary>
    public Transform? Content { get; set; }

    public float PressedOffset { get; set; } = 3f;

    public Label? Caption { get; set; }

    public void OnSelect()
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Press();
    }

    public void OnKeyDown(KeyEventData eventData)
    {
        if (eventData.Key is Key.Enter or Key.KeypadEnter or Key.Space && !eventData.IsRepeat)
        {
            eventData.Use();
            Press();
        }
    }

    /// <summary>Acts as if clicked, when interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable)
            return;
        WidgetSounds.Play(SceneObject.EngineLoop, ClickSound);
        OnClick.Invoke();
    }

    protected override void OnStateChanged(ControlState state)
    {
        if (Content is null)
            return;
        if (!_contentKnown)
        {
            _contentRest = Content.LocalPosition;
            _contentKnown = true;
        }
        Content.LocalPosition = state == ControlState.Pressed ? _contentRest - new Vector3(0, PressedOffset, 0) : _contentRest;
    }
}
