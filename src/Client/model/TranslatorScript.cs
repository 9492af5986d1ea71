using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// Shows its label's base text in the player's language, with up to three numbers placed at "%d",
/// "%2d" and "%3d", and picks the label's font by language.
/// </summary>
public sealed class TranslatorScript : SceneComponent
{
    public Label? text;
    /// <summary>The base text; when empty at start, the label's authored text.</summary>
    public string idText = "";
    public int id = -1;
    public int currentLang = -1;
    public Model? model;
    public int value;
    public int value2;
    public int value3;
    public bool hilightValue;
    public int hilightFont;
    public Color hilightColor = Color.White;
    public TranslatorFonts? translatorFonts;

    /// <summary>
    /// The font this label was last given, from <see cref="translatorFonts"/>. Labels have no font of
    /// their own to set: the window's renderer draws Chinese, Japanese and Korean characters from its
    /// wide font whatever this says, so the choice is kept here for whoever reads it.
    /// </summary>
    public string font = "";

    /// <summary>Refreshes every translated label of the loaded scenes, text first, then font.</summary>
    public static void RefreshAll()
    {
        if (EngineLoop.Current is null)
        {
            return;
        }
        foreach (var label in FindObjectsOfType<TranslatorScript>(includeInactive: true))
        {
            label.UpdateText();
            label.UpdateFont();
        }
        PreloaderHint.Remember(GameManager.Instance.model);
    }

    protected override void Start()
    {
        text = SceneObject.GetComponent<Label>();
        if (idText.Length == 0 && text is not null)
        {
            idText = text.Text;
        }
        model = GameManager.Instance.model;
        UpdateText();
    }

    protected override void Update()
    {
        if (text is not null && model?.user is { } user && currentLang != user.lang)
        {
            UpdateText();
        }
    }

    /// <summary>Shows the base text <paramref name="s"/> chosen at run time.</summary>
    public void SetText(string s)
    {
        text = SceneObject.GetComponent<Label>();
        idText = s;
        model = GameManager.Instance.model;
        id = model.getTextId(s);
        UpdateFont();
        UpdateText();
    }

    public void SetValue(int v)
    {
        value = v;
        UpdateText();
    }

    public void SetValue2(int v)
    {
        value2 = v;
        UpdateText();
    }

    public void UpdateText()
    {
        if (text is null || model?.user is not { } user)
        {
            // Until the player's record says which language, the base text shows, its numbers in place.
            if (text is not null && idText.Length > 0)
            {
                text.Text = Fill(idText, Number(value), Number(value2), Number(value3));
            }
            return;
        }
        if (currentLang != user.lang)
        {
            UpdateFont();
        }
        currentLang = user.lang;
        id = model.getTextId(idText);
        var first = Number(value);
        var second = Number(value2);
        var third = Number(value3);
        string shown;
        if (id == -1)
        {
            shown = idText;
            if (translatorFonts is not null)
            {
                ApplyFont(translatorFonts.FontEU);
            }
        }
        else if (!model.haveText(id))
        {
            // Without a text in the player's language the base text shows: what the label showed before may be
            // another text altogether (a label whose text changes).
            shown = idText;
        }
        else
        {
            shown = model.getText(id);
        }
        text.Text = Fill(shown, first, second, third);
    }

    /// <summary>Places the numbers, then turns each backslash-n pair into a line feed.</summary>
    internal static string Fill(string shown, string first, string second, string third) =>
        shown.Replace("%d", first, StringComparison.Ordinal)
            .Replace("%2d", second, StringComparison.Ordinal)
            .Replace("%3d", third, StringComparison.Ordinal)
            .Replace("\\n", "\n", StringComparison.Ordinal);

    string Number(int v)
    {
        var digits = v.ToString(CultureInfo.InvariantCulture);
        if (!hilightValue)
        {
            return digits;
        }
        return "<size=" + hilightFont.ToString(CultureInfo.InvariantCulture) + "><color=#" + Hex(hilightColor) + ">" + digits + "</color></size>";
    }

    static string Hex(Color c) =>
        Channel(c.R).ToString("X2", CultureInfo.InvariantCulture)
        + Channel(c.G).ToString("X2", CultureInfo.InvariantCulture)
        + Channel(c.B).ToString("X2", CultureInfo.InvariantCulture);

    static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void UpdateFont()
    {
        var fonts = FindObjectOfType<TranslatorFonts>(includeInactive: true);
        if (fonts is null || model is null)
        {
            return;
        }
        translatorFonts = fonts;
        ApplyFont(fonts.ForLanguage(model.user?.lang ?? -1));
    }

    void ApplyFont(string chosen) => font = chosen;
}
