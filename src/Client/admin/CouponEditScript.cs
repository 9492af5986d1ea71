using System.Globalization;
using System.Security.Cryptography;
using Brigade.Engine;
using GameModel;

/// <summary>
/// One coupon line: the code, the kind, the gold, whether it was used and when it runs. The line at the top
/// makes new codes (with a generator); every other line changes or deletes its coupon.
/// </summary>
public sealed class CouponEditScript : SceneComponent
{
    public const string UsedText = "Использован";
    public const string UnusedText = "Не использован";
    public const string Runs = "Действует:";
    public const string NoLimit = "Без срока";
    public const string Uses = "Использований:";

    /// <summary>The <see cref="Coupon.type"/> of a code that pays only the first player who enters it.</summary>
    public const int SingleUse = 1;

    /// <summary>The kinds by <see cref="Coupon.type"/>: 0 pays each player once, 1 only the first player who enters it.</summary>
    public static readonly string[] Types = ["Каждому игроку один раз", "Только первому игроку"];

    /// <summary>Letters and digits that cannot be mistaken for one another when read aloud or typed.</summary>
    const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int GeneratedLength = 10;

    public InputField? ID;
    public Dropdown? Type;
    public InputField? Gold;
    public Label? Active;
    public Label? Dates;
    public Color used = Theme.Ruby;
    public Color unused = Theme.Emerald;
    public string usedText = UsedText;
    public string unusedText = UnusedText;
    public SceneObject? CreateCodeButton;
    public SceneObject? EditCodeButtons;
    public CouponsEditorScript? couponsEditor;
    public Coupon coupon = new();

    public void ShowCoupon(Coupon shown)
    {
        coupon = shown;
        ID?.SetTextWithoutNotify(shown.id);
        Type?.SetValueWithoutNotify(Math.Clamp(shown.type, 0, Types.Length - 1));
        Gold?.SetTextWithoutNotify(shown.gold.ToString(CultureInfo.InvariantCulture));
        DrawStatus();
    }

    void DrawStatus()
    {
        if (Active is not null)
        {
            // A used-up code says so; a code for one player is otherwise unused, and a code for every player tells how many it has paid.
            var counted = !coupon.used && coupon.type != SingleUse;
            Active.Text = counted ? AdminText.Tr(Uses) + " " + coupon.uses.ToString(CultureInfo.InvariantCulture) : AdminText.Tr(coupon.used ? usedText : unusedText);
            Active.Color = coupon.used ? used : counted && coupon.uses > 0 ? Theme.GoldLight : unused;
        }
        if (Dates is not null)
        {
            Dates.Text = coupon.start <= 0 && coupon.finish <= 0
                ? AdminText.Tr(NoLimit)
                : AdminText.Tr(Runs) + " " + AdminText.Moment(coupon.start) + " – " + AdminText.Moment(coupon.finish);
        }
    }

    /// <summary>The kept coupon with the typed code (upper case), kind and gold; null when the gold is not a whole number.</summary>
    public Coupon? getCoupon()
    {
        if (!int.TryParse((Gold?.Text ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var gold))
        {
            return null;
        }
        coupon.id = PromoWindowScript.Normalize(ID?.Text ?? "");
        coupon.type = Type?.Value ?? 0;
        coupon.gold = gold;
        DrawStatus();
        return coupon;
    }

    public void setCreator()
    {
        CreateCodeButton?.SetActive(true);
        EditCodeButtons?.SetActive(false);
        Active?.SceneObject.SetActive(false);
        Dates?.SceneObject.SetActive(false);
        ShowCoupon(new Coupon());
        if (ID is not null)
        {
            ID.ReadOnly = false;
        }
    }

    public void setEditor()
    {
        CreateCodeButton?.SetActive(false);
        EditCodeButtons?.SetActive(true);
        Active?.SceneObject.SetActive(true);
        Dates?.SceneObject.SetActive(true);
        if (ID is not null)
        {
            ID.ReadOnly = true;
        }
    }

    public void CreateCoupon() => couponsEditor?.CreateCoupon(this);

    public void UpdateCoupon() => couponsEditor?.UpdateCoupon(this);

    public void DeleteCoupon() => couponsEditor?.DeleteCoupon(coupon.id, this);

    /// <summary>A new random code in the creation line's field.</summary>
    public void Generate() => ID?.SetTextWithoutNotify(NewCode());

    public static string NewCode()
    {
        Span<char> code = stackalloc char[GeneratedLength];
        for (int i = 0; i < code.Length; i++)
        {
            code[i] = CodeLetters[RandomNumberGenerator.GetInt32(CodeLetters.Length)];
        }
        return new string(code);
    }
}
