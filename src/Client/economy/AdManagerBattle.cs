/*
 * Requests a rewarded advertisement when the component starts, shows it only once loaded, and
 * passes an earned reward to the battle scene. Awake initializes the advertisement service before
 * Start makes the first request.
 */
using Brigade.Engine;

/// <summary>Keeps the doubling advertisement of the battle scene loaded and shows it on request; watched to its end it doubles the reward.</summary>
public sealed class AdManagerBattle : SceneComponent
{
    public LocalRewardedAd? _rewardAdAd;
    public SceneObject? _battleScene;
    public string _rewardAdUnitIdAd = "";

    protected override void Awake() => LocalAdService.Initialize(_ => { });

    protected override void Start() => RewardAdRequest();

    public void RewardAdRequest()
    {
        _rewardAdUnitIdAd = LocalRewardedAd.DoubleRewardUnit;
        _rewardAdAd = new LocalRewardedAd(_rewardAdUnitIdAd);
        // The handlers are attached before LoadAd, so a result raised during that call still
        // reaches them.
        _rewardAdAd.OnUserEarnedReward += HandleUserEarnedReward2;
        _rewardAdAd.OnAdClosed += HandleRewardedAdClosed;
        _rewardAdAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        _rewardAdAd.OnAdFailedToLoad += HandleFailedToLoad;
        _rewardAdAd.LoadAd(new LocalAdRequest());
    }

    public void ShowRewardVideoAd()
    {
        // Without a loaded advertisement the call does nothing, and no impression is logged.
        if (_rewardAdAd is null || !_rewardAdAd.IsLoaded())
            return;
        _rewardAdAd.Show();
        FireManager.LogEvent(AnalyticsLog.AdImpression, ("unit", _rewardAdUnitIdAd));
    }

    public void HandleUserEarnedReward2()
    {
        // The BattleScene component is looked up when the reward arrives; if the object or
        // component is missing, nothing is opened.
        if (_battleScene && _battleScene!.GetComponent<BattleScene>() is { } scene)
            scene.openAdditionalReward();
    }

    public void HandleRewardedAdClosed()
    {
    }

    public void HandleRewardedAdFailedToShow()
    {
    }

    public void HandleFailedToLoad() => RewardAdRequest();
}
