using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The words of a button that shows only a picture: a small bubble under it (above it at the screen's foot),
/// in the player's language, shown after the pointer has rested on it for <see cref="Delay"/> seconds or as soon
/// as the keyboard's focus reaches it. One bubble per canvas serves every button.
/// </summary>
public sealed class Tooltip : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public const float Delay = 0.5f;
    const string BubbleName = "TooltipBubble";
    const float Gap = 14;

    /// <summary>The base text (Russian) of the bubble.</summary>
    public string text = "";

    bool _hovered;
    float _rested;

    /// <summary>True while this button's bubble is shown.</summary>
    public bool Showing { get; private set; }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        _rested = 0;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        Hide();
    }

    public void OnPointerDown(PointerEventData eventData) => Hide();

    protected override void OnDisable()
    {
        _hovered = false;
        Hide();
    }

    protected override void Update()
    {
        var events = EngineLoop.Require().Events;
        bool focused = events.Focus.RingShown && ReferenceEquals(events.Selected, SceneObject);
        if (!_hovered && !focused)
        {
            if (Showing)
                Hide();
            return;
        }
        _rested += Time.UnscaledDeltaTime;
        if (!Showing && text.Length > 0 && (focused || _rested >= Delay))
            Show();
    }

    void Show()
    {
        var bubble = Bubble();
        if (bubble is null)
            return;
        var label = bubble.GetComponentInChildren<Label>(includeInactive: true)!;
        Ui.Translator(label).SetText(text);
        var size = label.PreferredSize + new Vector2(40, 20);
        bubble.Transform.Size = size;
        bubble.Transform.Find("Face")!.Size = size;
        label.Transform.Size = size;
        // Under the button, or over it when there is no room below; never past the canvas's sides.
        var canvas = bubble.Transform.Parent!;
        var r = Transform.LocalRect;
        var bottom = canvas.InverseTransformPoint(Transform.TransformPoint(new Vector2(r.X + r.Width / 2, r.Y)));
        var top = canvas.InverseTransformPoint(Transform.TransformPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height)));
        var half = canvas.Size / 2;
        float y = bottom.Y - Gap - size.Y / 2;
        if (y - size.Y / 2 < -half.Y)
            y = top.Y + Gap + size.Y / 2;
        float x = Math.Clamp(bottom.X, -half.X + size.X / 2 + 8, half.X - size.X / 2 - 8);
        bubble.Transform.LocalPosition = new Vector3(x, y, 0);
        bubble.SetActive(true);
        bubble.Transform.SetAsLastSibling();
        Showing = true;
    }

    void Hide()
    {
        if (!Showing)
            return;
        Showing = false;
        if (Bubble(create: false) is { } bubble)
            bubble.SetActive(false);
    }

    /// <summary>The canvas's one bubble, made on first use.</summary>
    SceneObject? Bubble(bool create = true)
    {
        Transform? canvas = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                canvas = t;
        }
        if (canvas is null)
            return null;
        if (canvas.Find(BubbleName) is { } found)
            return found.SceneObject;
        if (!create)
            return null;
        var ui = new Ui(canvas.SceneObject);
        var bubble = ui.Object(canvas.SceneObject, BubbleName, (200, 60));
        var face = ui.Image(bubble, Theme.PanelInner, (200, 60), name: "Face", color: Theme.Ink);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        var label = ui.Label(bubble, "", Theme.Small.With(Theme.TextLight), size: (200, 60), name: "Text");
        label.Wrap = false;
        label.RichText = false;
        bubble.SetActive(false);
        return bubble;
    }
}
