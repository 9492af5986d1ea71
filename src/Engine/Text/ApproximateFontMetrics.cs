namespace Brigade.Engine.Text;

/// <summary>
/// Widths close to a common sans font's, for when no real font is loaded (the headless host): narrow
/// and wide letters differ, so layouts measured here resemble what a window shows.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(int codePoint, float size, bool bold)
    {
        float em = codePoint switch
        {
            ' ' => 0.26f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.24f,
            'm' or 'w' or 'M' or 'W' or 'Ш' or 'Щ' or 'Ж' or 'ш' or 'щ' or 'ж' or 'Ю' or 'ю' => 0.74f,
            >= 'A' and <= 'Z' or >= 'А' and <= 'Я' => 0.58f,
            >= 0x2E80 => 0.95f,
            _ => 0.47f,
        };
        return size * (em + (bold ? 0.03f : 0));
    }

    public float LineHeight(float size) => MathF.Ceiling(size * 1.2f);
}
