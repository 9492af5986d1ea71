/// <summary>The game manager's rewarded-video front: the home scene's continue control goes on at once.</summary>
public sealed class VideoAdsFacade
{
    public const string RewardedPlacementId = "rewardedVideo";

    public void ShowRewardedAd(Action worker)
    {
    }

    public void ShowDefaultAd()
    {
    }

    public bool canShowRewardedAd() => true;
}
