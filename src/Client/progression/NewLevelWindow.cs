using System.Globalization;
using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>One level-up: the level reached and the picture and amount of its reward.</summary>
public sealed class NewLevelWindow : SceneComponent
{
    /// <summary>The home scene must show the level-ups a battle left.</summary>
    public static bool mastShow;

    public Label? number;
    public SceneObject? imageBuster;
    public SceneObject? imageBackpack;
    public SceneObject? imageGold;
    public SceneObject? imagePremium;
    public Label? count;

    /// <summary>The widest the amount may be: the room beside the picture in the window.</summary>
    const float CountRoom = 480;

    public void Show(Level l)
    {
        if (number)
            number!.Text = l.number.ToString(CultureInfo.InvariantCulture);
        Picture(imageBuster, l.rewardType == "buster");
        Picture(imageBackpack, l.rewardType == "backpack");
        Picture(imageGold, l.rewardType == "gold");
        Picture(imagePremium, l.rewardType == "premium");
        if (count)
        {
            count!.Text = l.rewardValue > 0 ? "x " + l.rewardValue.ToString(CultureInfo.InvariantCulture) : "";
            // As wide as its text, so the row beside the picture keeps the two apart and the pair centred; measured
            // in a box wide enough for any amount, as the label's own box would shrink the text to fit it.
            var height = count.Transform.Size.Y;
            count.Transform.Size = new Vector2(CountRoom, height);
            var width = count.Text.Length > 0 ? MathF.Ceiling(count.PreferredSize.X) + 2 : 0;
            count.Transform.Size = new Vector2(width, height);
        }
    }

    public void Close() => SceneObject.SetActive(false);

    static void Picture(SceneObject? picture, bool on)
    {
        if (picture)
            picture!.SetActive(on);
    }
}
