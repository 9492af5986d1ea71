namespace Brigade.Engine.Text;

/// <summary>One laid-out line: its characters in the plain text, and its box (y down from the layout's top).</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width, float Height);
