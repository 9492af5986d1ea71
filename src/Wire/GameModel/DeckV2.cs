namespace GameModel;

/// <summary>A deck: <see cref="cards"/> are the positions (element 0 the general), <see cref="reserve"/> the owned cards outside the deck.</summary>
public sealed class DeckV2
{
    public List<CardV3> cards = new();
    public List<CardV3> reserve = new();
}
