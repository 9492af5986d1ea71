using System.Globalization;
using Brigade.Engine;

/// <summary>Shows how many more characters an input field takes, rewriting the number only when it changes.</summary>
public sealed class StringLimitCounter : SceneComponent
{
    public InputField? inputField;
    public Label? counterText;
    /// <summary>The number last written; none at first, so the first frame always writes.</summary>
    public int lastCalculate = int.MinValue;

    protected override void Update()
    {
        if (inputField is null || counterText is null)
        {
            return;
        }
        var left = inputField.CharacterLimit - inputField.Text.Length;
        if (left != lastCalculate)
        {
            counterText.Text = left.ToString(CultureInfo.InvariantCulture);
            lastCalculate = left;
        }
    }
}
