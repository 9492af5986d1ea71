/// <summary>A card of the game with its values at levels 1 to 3 and the price of each upgrade.</summary>
public sealed class CardType
{
    /// <summary>Card number; -1 marks a card not yet saved.</summary>
    public int id = -1;
    /// <summary>Name per language: Russian, English, Polish.</summary>
    public string[] title = ["", "", ""];
    public string description = "";
    public string image = "";
    public int country;
    /// <summary>Values at levels 1, 2, 3 (entry level - 1).</summary>
    public CardDef[] cardDefs = [new(), new(), new()];
    /// <summary>Price of going from level 1 to 2 (entry 0) and from 2 to 3 (entry 1).</summary>
    public UpgradeCost[] upgradeCost = [new(), new()];
    /// <summary>Entry 0 is gained at level 2, entry 1 at level 3.</summary>
    public Ability[]? abilities;
    public string attack_sound1 = "";
    public string attack_sound2 = "";

    public bool isNewCard() => id == -1;

    public bool isGeneral() => id is 0 or 6 or 12;
}
