namespace Brigade.Engine;

/// <summary>A component the draw walk calls, in draw order, while it is enabled on an active object.</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer, in DrawContext context);
}
