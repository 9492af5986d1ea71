using Brigade.Engine;

/// <summary>
/// The home scene's rewarded advertisement: watched to its end it starts one more arena battle.
/// A failed load or showing makes a fresh one at once.
/// </summary>
public sealed class AdManager : SceneComponent
{
    public LocalRewardedAd? _rewardAd;
    public SceneObject? _homeScene;
    public string _rewardAdUnitId = "";

    /// <summary>The home scene's arena start (<c>HomeScene.BattleOnArena</c>), bound by its layout.</summary>
    public Action? battleOnArena;

    protected override void Awake() => LocalAdService.Initialize(_ => { });

    protected override void Start() => RewardAdRequest();

    public void RewardAdRequest()
    {
        _rewardAdUnitId = LocalRewardedAd.HomeUnit;
        _rewardAd = new LocalRewardedAd(_rewardAdUnitId);
        _rewardAd.OnUserEarnedReward += HandleUserEarnedReward;
        _rewardAd.OnAdClosed += HandleRewardedAdClosed;
        _rewardAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        _rewardAd.OnAdFailedToLoad += HandleFailedToLoad;
        _rewardAd.LoadAd(new LocalAdRequest());
    }

    public void ShowRewardVideo()
    {
        if (_rewardAd is null || !_rewardAd.IsLoaded())
            return;
        _rewardAd.Show();
        FireManager.LogEvent(AnalyticsLog.AdImpression, ("unit", _rewardAdUnitId));
    }

    public void HandleUserEarnedReward() => battleOnArena?.Invoke();

    public void HandleRewardedAdClosed()
    {
    }

    public void HandleRewardedAdFailedToShow() => RewardAdRequest();

    public void HandleFailedToLoad() => RewardAdRequest();
}
