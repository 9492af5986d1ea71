/// <summary>The game manager's rewarded-video front: the home scene's continue control goes on at once.</summary>
public sealed class VideoAdsFacade
{
    public const string RewardedPlacementId = "rewardedVideo";

    /// <summary>The one facade of the process, made when start-up has finished; null before.</summary>
    public static VideoAdsFacade? shared { get; private set; }

    /// <summary>Makes the process's facade once; later calls keep the first.</summary>
    public static void MakeShared() => shared ??= new VideoAdsFacade();

    /// <summary>Forgets the process's facade, as a new process would start without one.</summary>
    internal static void Forget() => shared = null;

    public void ShowRewardedAd(Action worker)
    {
    }

    public void ShowDefaultAd()
    {
    }

    public bool canShowRewardedAd() => true;
}
