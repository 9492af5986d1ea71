namespace Brigade.Engine.Text;

/// <summary>A stretch of <see cref="MarkupText.Plain"/> (UTF-16 offsets) drawn in one style.</summary>
public readonly record struct StyledRun(int Start, int Length, TextStyle Style);
