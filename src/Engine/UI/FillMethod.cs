/*
 * Selects the fill shape that Image.Draw passes to the renderer.
 */
namespace Brigade.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
