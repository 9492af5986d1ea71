using Brigade.Engine;

/// <summary>One difficulty level of a step in the campaign editor: its six card slots.</summary>
public sealed class LevelUI : SceneComponent
{
    public CardUI[] cards = [];
}
