using System.Globalization;
using Brigade.Engine;

/// <summary>The number of one prize kind in a cloud, with the kind's picture beside it.</summary>
public sealed class PrizeCounter : SceneComponent
{
    public Label? text;

    public void SetCount(int count)
    {
        if (text)
            text!.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
