namespace GameModel;

/// <summary>Which list of the first deck an index refers to.</summary>
public enum DeckPart
{
    cards = 0,
    reserve = 1,
}
