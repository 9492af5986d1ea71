namespace Brigade.Engine.Text;

/// <summary>
/// Glyph measurements of the fonts a backend draws with. Layout asks only for what it needs to place
/// whole code points, so the same layout code runs with real fonts in a window and with a fixed-width
/// stand-in in tests.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one code point at the given pixel size, spacing included.</summary>
    float Advance(int codePoint, float size, bool bold);

    /// <summary>Distance between the tops of two consecutive lines at the given pixel size.</summary>
    float LineHeight(float size);

    /// <summary>
    /// Changes whenever the measurements change (for example when a backend swaps its glyph atlases
    /// after the window was resized), so cached layouts know to lay out again.
    /// </summary>
    int Revision => 0;
}
