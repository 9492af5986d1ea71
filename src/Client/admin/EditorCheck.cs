using System.Globalization;
using Brigade.Engine;

/// <summary>
/// Reads an editor's number fields, keeping every refusal (the field's name and why): an empty field or one
/// that holds no number is refused, never read as some default.
/// </summary>
public sealed class EditorCheck
{
    readonly List<(string Field, string Reason)> _refusals = [];

    public IReadOnlyList<(string Field, string Reason)> Refusals => _refusals;

    public bool Ok => _refusals.Count == 0;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; 0 when refused.</summary>
    public int Int(InputField? field, string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = field?.Text.Trim() ?? "";
        if (text.Length == 0)
            return Refuse(name, AdminEditorText.Empty);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return Refuse(name, AdminEditorText.NotWhole);
        return value < min ? Refuse(name, AdminEditorText.TooSmall) : value > max ? Refuse(name, AdminEditorText.TooLarge) : value;
    }

    int Refuse(string name, string reason)
    {
        _refusals.Add((name, reason));
        return 0;
    }

    /// <summary>The first refusal as the administrator reads it, or "" when there is none.</summary>
    public string Describe() => _refusals.Count == 0 ? "" : _refusals[0].Field + ": " + AdminEditorText.T(_refusals[0].Reason);
}
