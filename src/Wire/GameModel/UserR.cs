namespace GameModel;

/// <summary>Starting values of a new account, kept by the server.</summary>
public sealed class UserR
{
    public int gold;
    public int backpacks;
    public int exp;
    public int backpackTime;
    public int remainBattles;
    public int remainBackpacks;
    public string login = "";
    public string pass = "";
    public string auth = "";
    public string name = "";
    public List<DeckV2>? decks;
    public List<List<List<int>>>? campaigns;
}
