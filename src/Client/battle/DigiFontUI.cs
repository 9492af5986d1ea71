using System.Globalization;
using Brigade.Engine;

/// <summary>
/// A number on a card: the value itself, or a signed change that shows fully for half a second and
/// then fades out over the next half.
/// </summary>
public sealed class DigiFontUI : SceneComponent
{
    public Color color = Color.White;
    public Color invisible = new(0, 0, 0, 0);
    public int value;
    public List<Sprite> digits = [];
    public Sprite? plus;
    public Sprite? minus;
    public Image? oneDigit;
    public Image? twoDigit1;
    public Image? twoDigit2;
    public Image? threeDigit1;
    public Image? threeDigit2;
    public Image? threeDigit3;
    public Image? background;
    public Label? text;
    /// <summary>Dark copies of the text just around it, drawn beneath, so a change reads over any card.</summary>
    public List<Label> outline = [];
    public Color outlineColor = new(0.08f, 0.05f, 0.03f, 1);
    public Color currentColor = Color.White;
    public Color backGroundColor = new(1, 1, 1, 0);
    public bool fadeout;
    public float a;

    // The texts of the values and changes shown so far: a battle repeats them, and each new string
    // would be garbage on the frame it is shown. Copies of a card share the table, which only grows
    // by strings that mean the same for every card.
    readonly Dictionary<int, string> _values = [];
    readonly Dictionary<int, string> _changes = [];

    protected override void Start()
    {
        currentColor = color;
        updateColor();
        if (oneDigit)
            oneDigit!.SceneObject.SetActive(false);
    }

    public void set(int v)
    {
        if (v == value)
            return;
        value = v;
        HideDigits();
        SetText(Shown(_values, Math.Max(v, 0), signed: false));
    }

    public void delta(int v)
    {
        HideDigits();
        if (background)
            background!.SceneObject.SetActive(false);
        if (v == 0)
            return;
        SetText(Shown(_changes, v, signed: true));
        fadeout = true;
        a = 2;
    }

    public void hideFide()
    {
        a = 0;
        fadeout = false;
        currentColor = color.WithAlpha(0);
        backGroundColor = new Color(1, 1, 1, 0);
        updateColor();
    }

    public int getV() => value;

    protected override void Update()
    {
        if (!fadeout)
            return;
        a -= 2 * Time.DeltaTime;
        if (a <= 0)
        {
            a = 0;
            fadeout = false;
        }
        currentColor = color.WithAlpha(Math.Min(a, 1));
        backGroundColor = new Color(1, 1, 1, Math.Min(a, 1));
        updateColor();
    }

    public void updateColor()
    {
        Tint(oneDigit, currentColor);
        Tint(twoDigit1, currentColor);
        Tint(twoDigit2, currentColor);
        Tint(threeDigit1, currentColor);
        Tint(threeDigit2, currentColor);
        Tint(threeDigit3, currentColor);
        if (background)
            background!.Color = backGroundColor;
        if (text)
            text!.Color = currentColor;
        foreach (var copy in outline)
            copy.Color = outlineColor.WithAlpha(outlineColor.A * currentColor.A);
    }

    static string Shown(Dictionary<int, string> texts, int v, bool signed)
    {
        if (!texts.TryGetValue(v, out var text))
        {
            text = signed && v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
            texts[v] = text;
        }
        return text;
    }

    void SetText(string shown)
    {
        if (text)
            text!.Text = shown;
        foreach (var copy in outline)
            copy.Text = shown;
    }

    void HideDigits()
    {
        Hide(oneDigit);
        Hide(twoDigit1);
        Hide(twoDigit2);
        Hide(threeDigit1);
        Hide(threeDigit2);
        Hide(threeDigit3);
    }

    static void Tint(Image? image, Color c)
    {
        if (image)
            image!.Color = c;
    }

    static void Hide(Image? image)
    {
        if (image)
            image!.SceneObject.SetActive(false);
    }
}
