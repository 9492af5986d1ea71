using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The reward panel of the rating window: the gold and experience waiting for the player, or, before the
/// day's places are counted, what the current place would earn; its background by place and the collect button.
/// </summary>
public sealed class ArenaRewardWindow : SceneComponent
{
    /// <summary>Places 1 to this one earn a reward.</summary>
    public const int RewardedPlaces = 100;

    public SceneObject? back01;
    public SceneObject? back02;
    public SceneObject? back03;
    public Label? gold;
    public Label? exp;
    public Label? time;
    public SceneObject? rewardTimerBack;
    public SceneObject? rewardTimer;
    public SceneObject? helpButt;
    public SceneObject? GrabButton;
    /// <summary>Says whether the amounts are waiting or only what the place would earn.</summary>
    public TranslatorScript? caption;
    /// <summary>The timer viewer that owns the countdown and the collect button; it has the last word on them.</summary>
    public Rating.RatingTimerViewer? viewer;

    /// <summary>A reward the server has put aside for the player and that can still be collected.</summary>
    public static bool rewardWaiting(Model model) =>
        model.user is { arenaRewardPresent: true, arenaResult: { } result } && !result.empty() && !model.arenaAwardTimeout();

    public void Show()
    {
        var model = GameManager.Instance.model;
        SceneObject.SetActive(true);
        if (model.ranks is null)
        {
            // The place is not known before the server has said it.
            Set(gold, "");
            Set(exp, "");
            RatingLabels.Say(caption, "");
            foreach (var o in new[] { back01, back02, back03, rewardTimerBack, rewardTimer, helpButt, GrabButton })
                o?.SetActive(false);
            return;
        }
        if (rewardWaiting(model))
        {
            var result = model.user!.arenaResult!;
            Set(gold, N(result.gold));
            Set(exp, N(result.exp));
            RatingLabels.Say(caption, WaitingCaption);
            RankMarks(model.ranks.rank);
            // Yesterday's place pays even when today's has fallen below the rewarded ones.
            GrabButton?.SetActive(true);
            viewer?.Draw();
        }
        else
        {
            ShowDisabled();
        }
    }

    public const string WaitingCaption = "Награда за место ждёт вас";
    public const string PlaceCaption = "Награда за %d место";
    public const string NoRewardCaption = "Места с 1 по 100 получают награду";

    public void ShowDisabled()
    {
        var model = GameManager.Instance.model;
        SceneObject.SetActive(true);
        Set(gold, "0");
        Set(exp, "0");
        var rank = model.ranks?.rank ?? 0;
        var earns = false;
        foreach (var range in model.rules?.arenaRewards ?? [])
        {
            if (range is not null && range.contain(rank))
            {
                Set(gold, N(range.gold));
                Set(exp, N(range.exp));
                earns = true;
            }
        }
        if (earns)
        {
            RatingLabels.Say(caption, PlaceCaption);
            caption?.SetValue(rank);
        }
        else
        {
            RatingLabels.Say(caption, NoRewardCaption);
        }
        RankMarks(rank);
        GrabButton?.SetActive(false);
        viewer?.Draw();
    }

    void RankMarks(int rank)
    {
        rewardTimer?.SetActive(rank <= RewardedPlaces);
        rewardTimerBack?.SetActive(rank <= RewardedPlaces);
        helpButt?.SetActive(rank > RewardedPlaces);
        back01?.SetActive(rank > 2);
        back02?.SetActive(rank == 2);
        back03?.SetActive(rank < 2);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static void Set(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
