namespace Brigade.Engine.Text;

/// <summary>Text with its markup tags taken out: the characters to show and the styled runs over them.</summary>
public sealed class MarkupText
{
    // Set only for a text that a label fills again on each change (see SetPlain).
    readonly StyledRun[]? _single;

    public MarkupText(string plain, IReadOnlyList<StyledRun> runs)
    {
        Plain = plain;
        Runs = runs;
    }

    /// <summary>An empty text of at most one run, refilled in place by <see cref="SetPlain"/>.</summary>
    internal MarkupText()
    {
        _single = new StyledRun[1];
        Plain = "";
        Runs = [];
    }

    public string Plain { get; private set; }

    /// <summary>Runs in text order, covering every character of <see cref="Plain"/> exactly once.</summary>
    public IReadOnlyList<StyledRun> Runs { get; private set; }

    /// <summary>Makes this text <paramref name="plain"/> in one style, without allocating.</summary>
    internal void SetPlain(string plain, TextStyle style)
    {
        if (_single is null)
            throw new InvalidOperationException("Only a text made to be refilled can be set again.");
        Plain = plain;
        if (plain.Length == 0)
        {
            Runs = [];
            return;
        }
        _single[0] = new StyledRun(0, plain.Length, style);
        Runs = _single;
    }
}
