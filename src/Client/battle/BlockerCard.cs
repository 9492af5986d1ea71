using Brigade.Engine;

/// <summary>The cover over a card place that the player's level has not opened yet.</summary>
public sealed class BlockerCard : SceneComponent
{
    /// <summary>The level that opens the place.</summary>
    public Label? number;

    public void Hide() => SceneObject.SetActive(false);
}
