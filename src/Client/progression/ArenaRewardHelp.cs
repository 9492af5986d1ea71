using Brigade.Engine;

/// <summary>One row of the arena reward table: a place or a range of places, and the gold and experience it earns.</summary>
public sealed class ArenaRewardHelp : SceneComponent
{
    public TranslatorScript? onePlace;
    public TranslatorScript? somePlaces;
    public Label? gold;
    public Label? exp;
}
