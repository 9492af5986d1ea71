namespace Brigade.Server.Battles;

/// <summary>What an ability does in battle; the number is also the ability's icon.</summary>
public enum AbilityKind
{
    None = 0,
    /// <summary>At the start of the battle every other card of the side gains value 0 attack.</summary>
    Rally = 1,
    /// <summary>At the start of each of its side's turns the most wounded other card regains value 0 health.</summary>
    Heal = 2,
    /// <summary>Each hit it takes is smaller by value 0.</summary>
    Armor = 3,
    /// <summary>Its attack also deals value 0 damage to the cards beside the target.</summary>
    Volley = 4,
    /// <summary>After each attack it regains value 0 health.</summary>
    Drain = 5,
    /// <summary>When hit and still standing, it deals value 0 damage back to the attacker.</summary>
    Counter = 6,
    /// <summary>When hit and still standing, it gains value 0 attack.</summary>
    Rage = 7,
    /// <summary>It always attacks the enemy general, with value 0 more damage.</summary>
    Sniper = 8,
    /// <summary>Value 0 percent of the hits it takes miss.</summary>
    Dodge = 9,
    /// <summary>When it dies every other card of its side gains value 0 attack.</summary>
    Vengeance = 10,
}
