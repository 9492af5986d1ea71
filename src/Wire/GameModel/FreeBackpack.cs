namespace GameModel;

/// <summary>Reply to taking the free backpack.</summary>
public sealed class FreeBackpack
{
    public int backpackTime;
    public int backpacks;
}
