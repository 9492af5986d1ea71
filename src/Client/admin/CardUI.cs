using Brigade.Engine;

/// <summary>One enemy card slot of the campaign editor: the card ("Нет карты" at 0, then card number + 1) and its level (level − 1).</summary>
public sealed class CardUI : SceneComponent
{
    public Dropdown? type;
    public Dropdown? level;
}
