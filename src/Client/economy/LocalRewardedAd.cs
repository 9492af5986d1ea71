using Brigade.Engine;

/// <summary>
/// A rewarded advertisement of the game's own: a short full-screen film of our own making. Watched to
/// its end it earns the reward; closed before, it earns nothing. An advertisement is shown once and
/// must be loaded again for the next showing.
/// </summary>
public sealed class LocalRewardedAd
{
    /// <summary>Ad units of the build.</summary>
    public const string HomeUnit = "brigade-home-rewarded";
    public const string BattleSceneUnit = "brigade-battle-rewarded";
    public const string DoubleRewardUnit = "brigade-double-reward";

    /// <summary>Seconds the film runs before the reward is earned.</summary>
    public const float Duration = 5f;

    bool _loaded;
    LocalAdPlayer? _player;

    public LocalRewardedAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public event Action? OnAdFailedToShow;
    public event Action? OnAdFailedToLoad;

    /// <summary>True while the film is on the screen.</summary>
    public bool IsShowing => _player;

    public void LoadAd(LocalAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(AdUnitId))
        {
            OnAdFailedToLoad?.Invoke();
            return;
        }
        _loaded = true;
    }

    public bool IsLoaded() => _loaded;

    /// <summary>Shows the film over the current scene; without a loaded advertisement the showing fails.</summary>
    public void Show()
    {
        if (!_loaded || IsShowing || EngineLoop.Current is null)
        {
            OnAdFailedToShow?.Invoke();
            return;
        }
        _loaded = false;
        _player = LocalAdLayout.Build(Duration);
        _player.Finished += Finished;
    }

    void Finished(bool watched)
    {
        _player = null;
        if (watched)
            OnUserEarnedReward?.Invoke();
        OnAdClosed?.Invoke();
    }
}
