namespace Brigade.Engine.Raylib.Text;

/// <summary>The font files the game draws with; <see cref="Wide"/> is null when no CJK font is installed.</summary>
public sealed record FontFiles(string Regular, string Bold, string? Wide);
