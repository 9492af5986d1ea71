using Brigade.Engine;

/// <summary>The reward button of a general task row: it collects the reward of the row it belongs to.</summary>
public sealed class GetRewardButton : SceneComponent
{
    public TaskGeneralScript? row;

    public void Press() => row?.ClickGetReward();
}
