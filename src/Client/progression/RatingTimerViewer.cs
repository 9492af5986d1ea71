using System.Collections;
using Brigade.Engine;
using GameModel;

namespace Rating;

/// <summary>
/// Shows the reward timer: the countdown while a period runs, the collect button once it has ended and a
/// reward is waiting, the help button for a place outside the rewarded ones. Nothing shows before the
/// server has said the player's place and the timer has been read.
/// </summary>
public sealed class RatingTimerViewer : SceneComponent
{
    public const string EMPTY_STRING = Countdown.Empty;

    /// <summary>Seconds between two redraws.</summary>
    public const float Refresh = 0.3f;

    public RatingTimer? ratingTimer;
    public SceneObject? timeViewer;
    public SceneObject? rewardButton;
    public SceneObject? helpButton;
    public Label? textMesh;

    // The end moment whose renewal was asked for, so an ended period is renewed once.
    DateTime _renewing;

    protected override void OnEnable() => StartRoutine(Redraw());

    IEnumerator Redraw()
    {
        while (true)
        {
            yield return new WaitSeconds(Refresh);
            Draw();
        }
    }

    public void Draw()
    {
        var model = GameManager.Instance.model;
        if (ratingTimer is null || model.ranks is not { } ranks || !ratingTimer.synchronized)
        {
            SetText("");
            Show(timeViewer, false);
            Show(rewardButton, false);
            Show(helpButton, false);
            return;
        }
        var waiting = ArenaRewardWindow.rewardWaiting(model);
        // A reward already waiting is still offered to a player whose place has since fallen out of the rewarded ones.
        if (ranks.rank > ArenaRewardWindow.RewardedPlaces && !waiting)
        {
            SetText("");
            Show(timeViewer, false);
            Show(rewardButton, false);
            Show(helpButton, true);
            return;
        }
        Show(helpButton, false);
        var left = ratingTimer.GetTimeToReward();
        if (left == TimeSpan.Zero)
        {
            SetText(EMPTY_STRING);
            Show(timeViewer, true);
            // The button keeps its state here, but never offers a reward that is not there.
            if (!waiting)
                Show(rewardButton, false);
        }
        else if (left > TimeSpan.Zero)
        {
            Show(timeViewer, true);
            Show(rewardButton, false);
            SetText(Countdown.FormatWithDays((long)left.TotalSeconds));
        }
        else if (waiting)
        {
            Show(timeViewer, false);
            Show(rewardButton, true);
            SetText("");
        }
        else
        {
            // The period ended with nothing to collect: the next one starts, and is counted once the server has set it.
            SetText(EMPTY_STRING);
            Show(timeViewer, true);
            Show(rewardButton, false);
            if (_renewing != ratingTimer.endTime)
            {
                _renewing = ratingTimer.endTime;
                ratingTimer.GetReward();
            }
        }
    }

    void SetText(string text)
    {
        if (textMesh is not null)
            textMesh.Text = text;
    }

    static void Show(SceneObject? obj, bool on)
    {
        if (obj is not null && obj.ActiveSelf != on)
            obj.SetActive(on);
    }
}
