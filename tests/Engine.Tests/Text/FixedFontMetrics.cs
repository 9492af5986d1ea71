using Brigade.Engine.Text;

namespace Brigade.Engine.Tests.Text;

/// <summary>Every glyph is half the size wide (bold a little wider); a line is as tall as the size.</summary>
sealed class FixedFontMetrics : IFontMetrics
{
    public float Advance(int codePoint, float size, bool bold) => size / 2 + (bold ? 1 : 0);

    public float LineHeight(float size) => size;
}
