using Brigade.Engine;

/// <summary>
/// The home scene's rewarded advertisement: watched to its end it starts one more arena battle, closed early
/// it gives nothing. A failed load is tried again after a delay that doubles with every failure in a row.
/// </summary>
public sealed class AdManager : SceneComponent
{
    /// <summary>Seconds before the first new attempt after a failed load, and the longest wait between attempts.</summary>
    public const float FirstRetryDelay = 2f;
    public const float MaxRetryDelay = 60f;

    public LocalRewardedAd? _rewardAd;
    public SceneObject? _homeScene;
    public string _rewardAdUnitId = "";

    /// <summary>The ad unit of the build that the home scene's advertisements come from.</summary>
    public string adUnitId = LocalRewardedAd.HomeUnit;

    /// <summary>What watching an advertisement to its end earns: the home scene's advertised arena battle, bound by its layout.</summary>
    public Action? battleOnArena;

    /// <summary>Failed loads in a row; the next attempt waits <see cref="retryDelay"/> seconds.</summary>
    public int failures;
    public float retryDelay;

    protected override void Awake() => LocalAdService.Initialize(_ => { });

    protected override void Start() => RewardAdRequest();

    /// <summary>True while a loaded advertisement waits to be shown.</summary>
    public bool ready => _rewardAd is { } ad && ad.IsLoaded() && !ad.IsShowing;

    /// <summary>True while a new attempt after a failed load is waiting.</summary>
    public bool retrying => IsInvoking(nameof(RewardAdRequest));

    public void RewardAdRequest()
    {
        CancelInvoke(nameof(RewardAdRequest));
        _rewardAdUnitId = adUnitId;
        _rewardAd = new LocalRewardedAd(_rewardAdUnitId);
        _rewardAd.OnUserEarnedReward += HandleUserEarnedReward;
        _rewardAd.OnAdClosed += HandleRewardedAdClosed;
        _rewardAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        _rewardAd.OnAdFailedToLoad += HandleFailedToLoad;
        _rewardAd.LoadAd(new LocalAdRequest());
        if (_rewardAd.IsLoaded())
        {
            failures = 0;
            retryDelay = 0;
        }
    }

    public void ShowRewardVideo()
    {
        if (_rewardAd is null || !_rewardAd.IsLoaded())
            return;
        _rewardAd.Show();
        FireManager.LogEvent(AnalyticsLog.AdImpression, ("unit", _rewardAdUnitId));
    }

    public void HandleUserEarnedReward() => battleOnArena?.Invoke();

    /// <summary>Closing gives nothing; the next showing needs a new advertisement, loaded at once.</summary>
    public void HandleRewardedAdClosed() => RewardAdRequest();

    public void HandleRewardedAdFailedToShow() => RewardAdRequest();

    public void HandleFailedToLoad()
    {
        failures++;
        retryDelay = Math.Min(MaxRetryDelay, FirstRetryDelay * MathF.Pow(2, Math.Min(failures - 1, 10)));
        Debug.LogWarning($"The advertisement did not load ({failures} in a row); next attempt in {retryDelay:F0} s");
        Invoke(nameof(RewardAdRequest), retryDelay);
    }
}
