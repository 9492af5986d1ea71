using Brigade.Engine;
using GameModel;

/// <summary>
/// A card won, drawn small: the frame of its level (or the premium frame), its portrait and its level mark.
/// The row of cards a pack gave is made of these, one turned face up as each card is shown.
/// </summary>
public sealed class CardMiniView : SceneComponent
{
    public Image? frame;
    public Image? picture;
    public Image? levelMark;
    /// <summary>The card on show; null while the slot shows the card's back.</summary>
    public CardMini? card;

    /// <summary>Shows the card face up; a card type the rules do not know keeps the back.</summary>
    public void Show(CardMini mini, Rules? rules)
    {
        ArgumentNullException.ThrowIfNull(mini);
        var types = rules?.cardTypes;
        if (types is null || mini.id < 0 || mini.id >= types.Count)
        {
            ShowBack();
            return;
        }
        card = mini;
        var level = Math.Clamp(mini.level, 1, CardArt.LevelFrames.Length);
        if (frame)
            frame!.Sprite = mini.p > 0 ? CardArt.PremiumFrame : CardArt.LevelFrames[level - 1];
        if (picture)
        {
            picture!.SceneObject.SetActive(true);
            picture.Sprite = Portrait(mini.id);
        }
        if (levelMark)
        {
            levelMark!.SceneObject.SetActive(true);
            levelMark.Sprite = CardArt.LevelLabels[level - 1];
        }
    }

    /// <summary>The hub's portrait of a card type, as the full card view picks it (the table wraps for types added later).</summary>
    static Sprite? Portrait(int id)
    {
        var table = Hub.Ensure().card_sprites;
        // Cards 2 and 3 keep each other's pictures in the hub's table.
        var index = id switch { 2 => 3, 3 => 2, _ => id };
        return table.Count == 0 ? null : table[index % table.Count];
    }

    public void ShowBack()
    {
        card = null;
        if (frame)
            frame!.Sprite = CardArt.Shirt;
        if (picture)
            picture!.SceneObject.SetActive(false);
        if (levelMark)
            levelMark!.SceneObject.SetActive(false);
    }
}
