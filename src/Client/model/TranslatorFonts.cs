using Brigade.Engine;

/// <summary>The font set of a scene: one font for European, Chinese, Japanese and Korean text.</summary>
public sealed class TranslatorFonts : SceneComponent
{
    public string FontEU = "";
    public string FontCN = "";
    public string FontJP = "";
    public string FontKR = "";

    /// <summary>The font for a language number: 7 Chinese, 8 Korean, 9 Japanese, every other European.</summary>
    public string ForLanguage(int lang) => lang switch
    {
        7 => FontCN,
        8 => FontKR,
        9 => FontJP,
        _ => FontEU,
    };
}
