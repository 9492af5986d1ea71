namespace Brigade.Engine.Text;

/// <summary>
/// A piece of one line in one style, ready to draw: its characters in the plain text, the top-left
/// corner of its first glyph (y down from the layout's top) and its width.
/// </summary>
public readonly record struct TextSpan(int Start, int Length, float X, float Y, float Width, TextStyle Style);
