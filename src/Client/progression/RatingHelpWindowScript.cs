/*
 * Fills the arena reward table from the rules each time it opens, then shows the window. Existing
 * rows are reused in order, missing ones are made through newRow, and surplus ones are hidden
 * rather than removed.
 */
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>The arena reward table: one row for every range of places in the rules, made as the rules need them.</summary>
public sealed class RatingHelpWindowScript : SceneComponent, IScreenWindow
{
    /// <summary>
    /// Rows in table order; OpenWindow adds to the list and never removes, so a shorter set of
    /// rules leaves hidden rows at the end.
    /// </summary>
    public List<ArenaRewardHelp> ArenaRewardHelps = [];

    /// <summary>Makes one more row when the rules hold more ranges than the window has rows.</summary>
    public Func<ArenaRewardHelp>? newRow;

    public UiModalWindow? modal;

    public void OpenWindow()
    {
        var rewards = GameManager.Instance.model.rules?.arenaRewards ?? [];
        // Counts filled rows, not rewards passed, so a null entry leaves no gap: reward, null,
        // reward fill rows 0 and 1.
        var shown = 0;
        foreach (var reward in rewards)
        {
            if (reward is null)
                continue;
            if (shown == ArenaRewardHelps.Count)
            {
                // Without a row maker the remaining ranges are left out, and the rows already
                // filled are still shown.
                if (newRow is null)
                    break;
                ArenaRewardHelps.Add(newRow());
            }
            Fill(ArenaRewardHelps[shown++], reward);
        }
        for (var i = shown; i < ArenaRewardHelps.Count; i++)
            ArenaRewardHelps[i].SceneObject.SetActive(false);
        if (modal is not null)
            modal.Open();
        else
            SceneObject.SetActive(true);
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    static void Fill(ArenaRewardHelp row, ArenaReward reward)
    {
        // The row may have been hidden by an earlier opening with fewer ranges.
        row.SceneObject.SetActive(true);
        var one = reward.onePlace();
        row.onePlace?.SceneObject.SetActive(one);
        row.somePlaces?.SceneObject.SetActive(!one);
        if (one)
        {
            row.onePlace?.SetValue(reward.from);
        }
        else if (row.somePlaces is { } range)
        {
            range.value = reward.from;
            range.SetValue2(reward.to);
        }
        if (row.gold is not null)
            row.gold.Text = reward.gold.ToString(CultureInfo.InvariantCulture);
        if (row.exp is not null)
            row.exp.Text = reward.exp.ToString(CultureInfo.InvariantCulture);
    }
}
