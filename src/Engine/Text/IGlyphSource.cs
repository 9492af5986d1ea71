namespace Brigade.Engine.Text;

/// <summary>Font metrics whose glyph atlases grow on demand: told about a text before it is measured.</summary>
public interface IGlyphSource
{
    void Require(string text);
}
