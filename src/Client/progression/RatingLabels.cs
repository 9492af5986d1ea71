/// <summary>Labels of the rating windows whose base text changes while they are shown.</summary>
static class RatingLabels
{
    /// <summary>
    /// Gives the label a new base text. A language without that text keeps what the label shows, so the label
    /// first shows the base text itself rather than the one it had before.
    /// </summary>
    public static void Say(TranslatorScript? label, string baseText)
    {
        if (label is null)
            return;
        if (label.SceneObject.GetComponent<Brigade.Engine.Label>() is { } shown)
            shown.Text = baseText;
        label.SetText(baseText);
    }
}
