using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The arena rating: the best players' names, the player's place and rating with the names around it, and the
/// reward panel. Its table is loaded every time it opens and again once the day's award moment has passed.
/// </summary>
public sealed class RatingWindowScript : SceneComponent, IScreenWindow
{
    public const string MyRankText = "Ваше место: %d";
    public const string MyRatingText = "Ваш рейтинг: %d";
    public const string NothingToCollect = "Награды за место нет: она уже получена или её срок вышел";
    public const string CollectedText = "Получено: %d золота и %2d опыта";

    /// <summary>Seconds past the award moment before the table is asked for again, so the server has counted the places.</summary>
    public const int ReloadDelay = 3;

    public Label[] top = [];
    public TranslatorScript? myRank;
    public TranslatorScript? myRating;
    /// <summary>The places around the player's own, the player's row marked.</summary>
    public Label[] around = [];
    public SceneObject? list;
    public SceneObject? rank;
    public PreloaderAmination? preloader;
    public bool updated;

    public ArenaRewardWindow? rewardWindow;
    public RatingHelpWindowScript? helpWindow;
    public Rating.RatingTimer? ratingTimer;
    /// <summary>The last collection's result or refusal, in the player's language.</summary>
    public Label? status;
    public UiModalWindow? modal;

    bool _loading;

    static Model model => GameManager.Instance.model;

    public void OpenWindow()
    {
        if (modal is not null)
            modal.Open();
        else
            SceneObject.SetActive(true);
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        SetStatus("");
        StartRoutine(Load());
    }

    protected override void OnDisable() => _loading = false;

    protected override void Update()
    {
        if (!updated && !_loading && model.ranks is not null && model.state is { } state
            && model.remain(state.arenaAwardMoment) < -ReloadDelay)
        {
            updated = true;
            // Until the reply brings the server's own, the next moment is a day later.
            state.arenaAwardMoment += 86400;
            StartRoutine(Load());
        }
    }

    IEnumerator Load()
    {
        _loading = true;
        list?.SetActive(false);
        rank?.SetActive(false);
        rewardWindow?.Show();
        preloader?.Activate();
        yield return model.getRanks();
        preloader?.Deactivate();
        _loading = false;
        if (model.protocolError.Length > 0 || model.ranks is not { } ranks)
        {
            SetStatus(HomeScene.Translated("Не удалось загрузить рейтинг") + ": " + model.protocolError);
            yield break;
        }
        var players = ranks.players ?? [];
        for (var i = 0; i < top.Length; i++)
        {
            var row = top[i].Transform.Parent?.SceneObject ?? top[i].SceneObject;
            row.SetActive(i < players.Count);
            if (i < players.Count)
                top[i].Text = PlayerName.Shown(model, players[i].name);
        }
        var near = ranks.around ?? [];
        for (var i = 0; i < around.Length; i++)
        {
            around[i].SceneObject.SetActive(i < near.Count);
            if (i < near.Count)
            {
                var mine = near[i].place == ranks.rank;
                around[i].Text = near[i].place.ToString(CultureInfo.InvariantCulture) + ". " + PlayerName.Shown(model, near[i].name);
                around[i].Color = mine ? Theme.GoldLight : Theme.TextLight;
            }
        }
        Debug.Log("Rank: " + ranks.rank);
        list?.SetActive(true);
        rank?.SetActive(true);
        myRank?.SetValue(ranks.rank);
        myRating?.SetValue(ranks.rating);
        rewardWindow?.Show();
        updated = false;
    }

    /// <summary>The one way the arena reward is collected: the server pays it and says how much, or says there is none.</summary>
    public void GetArenaReward()
    {
        if (!_loading)
            StartRoutine(Collect());
    }

    IEnumerator Collect()
    {
        _loading = true;
        preloader?.Activate();
        yield return model.getArenaReward();
        preloader?.Deactivate();
        _loading = false;
        if (model.protocolError.Length > 0)
            SetStatus(model.protocolError);
        else if (model.arenaRewardResult is not { } paid || paid.empty())
            SetStatus(HomeScene.Translated(NothingToCollect));
        else
            SetStatus(Fill(HomeScene.Translated(CollectedText), paid.goldDelta, paid.expDelta));
        // A paid period starts the next one on the server.
        if (ratingTimer is not null && ratingTimer.GetTimeToReward() < TimeSpan.Zero)
            ratingTimer.GetReward();
        rewardWindow?.Show();
        if (FindObjectOfType<HomeScene>() is { } home)
            home.updateGold();
    }

    static string Fill(string text, int a, int b) =>
        text.Replace("%2d", b.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("%d", a.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    void SetStatus(string text)
    {
        if (status is not null)
        {
            status.Text = text;
            status.SceneObject.SetActive(text.Length > 0);
        }
    }
}
