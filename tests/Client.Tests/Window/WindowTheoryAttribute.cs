namespace Brigade.Client.Tests.Window;

/// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/> where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.NoDisplay();
}
