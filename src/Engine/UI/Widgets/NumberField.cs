using System.Globalization;

namespace Brigade.Engine;

/// <summary>
/// A number typed into an <see cref="InputField"/>: "12,5" and "12.5" read alike, whatever the system's
/// culture; letters are refused as they are typed or pasted, and <see cref="Message"/> says why for a few seconds.
/// </summary>
public sealed class NumberField : SceneComponent
{
    InputField? _field;
    float _messageLeft;

    /// <summary>The field typed into; it is switched to a number content type.</summary>
    public InputField? Field
    {
        get => _field;
        set
        {
            if (ReferenceEquals(_field, value))
                return;
            _field?.OnRefused.RemoveListener(Refused);
            _field?.OnValueChanged.RemoveListener(Changed);
            _field = value;
            if (_field is null)
                return;
            _field.ContentType = WholeNumbers ? InputContentType.IntegerNumber : InputContentType.DecimalNumber;
            _field.OnRefused.AddListener(Refused);
            _field.OnValueChanged.AddListener(Changed);
        }
    }

    /// <summary>Only whole numbers (no separator).</summary>
    public bool WholeNumbers
    {
        get => _field?.ContentType == InputContentType.IntegerNumber;
        set
        {
            if (_field is not null)
                _field.ContentType = value ? InputContentType.IntegerNumber : InputContentType.DecimalNumber;
        }
    }

    /// <summary>Shows <see cref="RefusedText"/> when something was refused; hidden otherwise.</summary>
    public Label? Message { get; set; }

    /// <summary>Put into <see cref="Message"/> when shown; empty leaves the label's own (translated) text.</summary>
    public string RefusedText { get; set; } = "";

    public float MessageSeconds { get; set; } = 3f;

    /// <summary>The number in the field, or null while it holds none (empty, a lone minus).</summary>
    public decimal? Value => _field is not null && TryRead(_field.Text, out var v) ? v : null;

    public UIEvent<decimal?> OnValueChanged { get; } = new();

    /// <summary>Puts a number in the field, written with a point.</summary>
    public void SetValue(decimal? value)
    {
        _field?.SetTextWithoutNotify(value?.ToString(CultureInfo.InvariantCulture) ?? "");
        OnValueChanged.Invoke(Value);
    }

    /// <summary>
    /// Reads a number as a player writes it: digits, an optional leading minus, one comma or point as the
    /// decimal separator; spaces around it are ignored. Nothing else (no letters, no grouping) is a number.
    /// </summary>
    public static bool TryRead(string? text, out decimal value)
    {
        value = 0;
        var s = text?.Trim() ?? "";
        if (s.Length == 0)
            return false;
        int digits = 0, separators = 0;
        for (int i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsAsciiDigit(c))
                digits++;
            else if (c is ',' or '.')
                separators++;
            else if (c != '-' || i != 0)
                return false;
        }
        if (digits == 0 || separators > 1)
            return false;
        return decimal.TryParse(s.Replace(',', '.'), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
            CultureInfo.InvariantCulture, out value);
    }

    void Refused(string _)
    {
        if (Message is null)
            return;
        if (RefusedText.Length > 0)
            Message.Text = RefusedText;
        Message.SceneObject.SetActive(true);
        _messageLeft = MessageSeconds;
    }

    void Changed(string _) => OnValueChanged.Invoke(Value);

    protected override void Start()
    {
        if (_messageLeft <= 0)
            Message?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_messageLeft <= 0)
            return;
        _messageLeft -= Time.UnscaledDeltaTime;
        if (_messageLeft <= 0)
            Message?.SceneObject.SetActive(false);
    }
}
