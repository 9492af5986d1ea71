namespace GameModel;

/// <summary>An old deck layout still carried in the model file.</summary>
public sealed class DeckWW
{
    public string title = "";
    public List<CardWW> cards = new();
}
