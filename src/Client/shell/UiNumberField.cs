using Brigade.Engine;

/// <summary>The builder's number field: a text field that takes numbers only, with the refusal message under it.</summary>
public static class UiNumberField
{
    /// <summary>The message shown when letters are typed into a number field.</summary>
    public const string DigitsOnly = "Только цифры";

    /// <summary>
    /// A field for a number ("12,5" and "12.5" alike); letters are refused and the message under it says so.
    /// With <paramref name="translate"/> the message is the base text in the player's language.
    /// </summary>
    public static NumberField NumberField(this Ui ui, SceneObject parent, string placeholder, (float X, float Y) at,
        (float W, float H)? size = null, bool wholeNumbers = false, string name = "Number", bool translate = true, string refused = DigitsOnly)
    {
        var box = size ?? (360, Theme.FieldHeight);
        var input = ui.Input(parent, placeholder, at, box, name: name);
        var number = input.SceneObject.AddComponent<NumberField>();
        number.Field = input;
        number.WholeNumbers = wholeNumbers;
        var message = ui.Label(input.SceneObject, refused, Theme.Small.With(Theme.Ruby), (0, -box.H / 2 - 22), (box.W, 38), name: "Message", translate: translate);
        if (translate)
            Ui.Translator(message);
        else
            number.RefusedText = refused;
        number.Message = message;
        return number;
    }
}
