using System.Globalization;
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

    public void Show(Level l)
    {
        if (number)
            number!.Text = l.number.ToString(CultureInfo.InvariantCulture);
        Picture(imageBuster, l.rewardType == "buster");
        Picture(imageBackpack, l.rewardType == "backpack");
        Picture(imageGold, l.rewardType == "gold");
        Picture(imagePremium, l.rewardType == "premium");
        if (count)
            count!.Text = l.rewardValue > 0 ? "x " + l.rewardValue.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void Close() => SceneObject.SetActive(false);

    static void Picture(SceneObject? picture, bool on)
    {
        if (picture)
            picture!.SetActive(on);
    }
}
