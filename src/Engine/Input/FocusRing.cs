using System.Numerics;

namespace Brigade.Engine;

/// <summary>The outline drawn around the control that has the keyboard's focus, on top of everything of its canvas.</summary>
public sealed class FocusRing : SceneComponent
{
    internal KeyboardFocus? Focus { get; set; }

    public Image? Image { get; internal set; }

    /// <summary>The control the ring is around, or null while it is hidden.</summary>
    public Selectable? Target { get; private set; }

    protected override void LateUpdate() => Follow();

    internal void Follow()
    {
        if (Image is null || Focus is null)
            return;
        var selected = SceneObject.EngineLoop.Events.Selected;
        var target = Focus.RingShown && selected is { IsDestroyed: false, ActiveInHierarchy: true } ? selected.GetComponent<Selectable>() : null;
        Target = target;
        Image.Enabled = target is not null && Focus.RingSprite is not null;
        if (target is null)
            return;
        Image.Sprite = Focus.RingSprite;
        Image.Type = ImageType.Sliced;
        Image.Color = Focus.RingColor;
        // Around the control's rectangle as the canvas sees it, whatever scale the control is drawn at.
        var parent = Transform.Parent!;
        var r = target.Transform.LocalRect;
        var min = parent.InverseTransformPoint(target.Transform.TransformPoint(new Vector2(r.X, r.Y)));
        var max = parent.InverseTransformPoint(target.Transform.TransformPoint(new Vector2(r.X + r.Width, r.Y + r.Height)));
        var lo = Vector2.Min(min, max) - new Vector2(Focus.RingPadding);
        var hi = Vector2.Max(min, max) + new Vector2(Focus.RingPadding);
        Transform.Pivot = new Vector2(0.5f, 0.5f);
        Transform.LocalPosition = new Vector3((lo + hi) / 2, 0);
        Transform.Size = hi - lo;
        if (Transform.GetSiblingIndex() != parent.Children.Count - 1)
            Transform.SetAsLastSibling();
    }
}
