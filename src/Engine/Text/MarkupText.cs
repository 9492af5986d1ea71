namespace Brigade.Engine.Text;

/// <summary>Text with its markup tags taken out: the characters to show and the styled runs over them.</summary>
public sealed class MarkupText
{
    public MarkupText(string plain, IReadOnlyList<StyledRun> runs)
    {
        Plain = plain;
        Runs = runs;
    }

    public string Plain { get; }

    /// <summary>Runs in text order, covering every character of <see cref="Plain"/> exactly once.</summary>
    public IReadOnlyList<StyledRun> Runs { get; }
}
