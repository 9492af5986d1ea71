using Brigade.Engine;
using GameModel;

/// <summary>
/// The battle limit: today's free arena battles are over; the player may go on for gold, or watch an
/// advertisement for one more battle while the period still allows advertised ones.
/// </summary>
public sealed class NoBattlesTodayScript : SceneComponent, IScreenWindow
{
    public const string AdLoading = "Реклама загружается";
    public const string AdRetry = "Реклама не загрузилась, новая попытка через %d с";
    public const string AdsLeftText = "Боёв за рекламу осталось: %d";

    public TranslatorScript? continueText;
    public Button? ForAdsButton;
    public AdManager? adManager;
    /// <summary>How many advertised battles the period still allows.</summary>
    public TranslatorScript? adsLeft;
    /// <summary>Why the advertisement button waits: the advertisement loading, or the next attempt after a failed load.</summary>
    public TranslatorScript? adState;
    public UiModalWindow? modal;

    string _shownState = "";
    int _shownDelay = -1;

    public void OpenWindow() => Open();

    public void Open()
    {
        var model = GameManager.Instance.model;
        continueText?.SetValue(model.rules?.commonParams?.continueArenaCost ?? 0);
        adsLeft?.SetValue(model.adBattlesLeft());
        if (modal is not null)
            modal.Open();
        else
            SceneObject.SetActive(true);
        adManager?.RewardAdRequest();
        Refresh();
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    protected override void Update() => Refresh();

    void Refresh()
    {
        var left = GameManager.Instance.model.adBattlesLeft();
        var ready = adManager is { ready: true };
        if (ForAdsButton is not null)
            ForAdsButton.Interactable = left > 0 && ready;
        string state = "";
        int delay = 0;
        if (left > 0 && !ready && adManager is not null)
        {
            state = adManager.retrying ? AdRetry : AdLoading;
            delay = (int)MathF.Ceiling(adManager.retryDelay);
        }
        if (adState is not null && (state != _shownState || delay != _shownDelay))
        {
            _shownState = state;
            _shownDelay = delay;
            RatingLabels.Say(adState, state);
            adState.SetValue(delay);
            adState.SceneObject.SetActive(state.Length > 0);
        }
    }
}
