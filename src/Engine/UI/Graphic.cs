using System.Numerics;

namespace Brigade.Engine;

/// <summary>Base of everything drawn in a rectangle: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : SceneComponent, IDrawable
{
    internal TweenCore? ColorTween;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so its object and the objects above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Hit test with a point in the object's local units; the default is the transform's rectangle.</summary>
    public virtual bool ContainsLocalPoint(Vector2 local) => Transform.LocalRect.Contains(local);

    public abstract void Draw(IRenderer renderer, in DrawContext context);

    private protected override void OnCopied() => ColorTween = null;
}
