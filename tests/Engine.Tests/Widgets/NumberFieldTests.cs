/*
 * Checks that a number field reads decimals with either separator and refuses other input. The
 * first test calls the parser alone, while the second types and pastes into a live field and
 * watches its value, text and warning label. That second test is one sequence, each step building
 * on the text left before it.
 */
namespace Brigade.Engine.Tests.Widgets;

public sealed class NumberFieldTests
{
    /// <summary>
    /// Outer spaces and a missing digit on one side of the separator are accepted. Two separators,
    /// inner spaces, exponents and numbers too large for a decimal are refused.
    /// </summary>
    [Theory]
    [InlineData("12,5", true, "12.5")]
    [InlineData("12.5", true, "12.5")]
    [InlineData(" 7 ", true, "7")]
    [InlineData("-0,25", true, "-0.25")]
    [InlineData(",5", true, "0.5")]
    [InlineData("3.", true, "3")]
    [InlineData("", false, null)]
    [InlineData("-", false, null)]
    [InlineData(",", false, null)]
    [InlineData("1,2.3", false, null)]
    [InlineData("12a", false, null)]
    [InlineData("1 000", false, null)]
    [InlineData("5-", false, null)]
    [InlineData("1e3", false, null)]
    [InlineData("99999999999999999999999999999999", false, null)]
    public void Reads_a_comma_and_a_point_alike_and_nothing_but_numbers(string text, bool ok, string? value)
    {
        Assert.Equal(ok, NumberField.TryRead(text, out var read));
        // Refused inputs have no expected value, so there is nothing to parse for them.
        if (ok)
            Assert.Equal(decimal.Parse(value!, System.Globalization.CultureInfo.InvariantCulture), read);
    }

    [Fact]
    public void Typed_letters_are_refused_with_a_message_that_goes_away_and_the_number_is_kept()
    {
        NumberField number = null!;
        Label message = null!;
        decimal? seen = null;
        using var kit = new WidgetKit(k =>
        {
            var field = k.Input("Amount");
            number = field.SceneObject.AddComponent<NumberField>();
            number.Field = field;
            message = WidgetKit.Box(k.Canvas, "Message", 400, 40).AddComponent<Label>();
            number.Message = message;
            number.RefusedText = "Digits only";
        });
        number.OnValueChanged.AddListener(v => seen = v);
        // The message starts hidden although nothing in the setup switches it off.
        Assert.False(message.SceneObject.ActiveSelf);

        kit.Host.Click("Canvas/Amount");
        kit.Host.Type("12,5");
        Assert.Equal((12.5m, 12.5m), (number.Value, seen));
        Assert.False(message.SceneObject.ActiveSelf);

        kit.Host.Type("x");
        kit.Host.Type(",3");
        // A second comma is refused together with the 3 typed after it, so the text does not
        // become "12,53".
        Assert.Equal("12,5", number.Field!.Text);
        Assert.True(message.SceneObject.ActiveSelf);
        Assert.Equal("Digits only", message.Text);

        kit.Host.Clipboard.SetText("abc");
        // Waiting until the message has gone makes its return after the paste count as a new
        // refusal.
        kit.Host.StepSeconds(number.MessageSeconds + 0.1f);
        Assert.False(message.SceneObject.ActiveSelf);
        kit.Host.KeyDown(Key.LeftControl);
        kit.Host.PressKey(Key.V);
        kit.Host.KeyUp(Key.LeftControl);
        Assert.Equal("12,5", number.Field.Text);
        Assert.True(message.SceneObject.ActiveSelf);

        number.WholeNumbers = true;
        // Null empties the field, so the next digits do not follow "12,5". In whole-number mode
        // the point is dropped and "4.5" becomes 45.
        number.SetValue(null);
        kit.Host.Type("4.5");
        Assert.Equal(45m, number.Value);
    }
}
