/*
 * Answers the daily-task and achievement requests. Handlers that may alter the player pass a
 * lambda to ChangeAsync, which runs it in one transaction and stores the result; the achievement
 * list only needs ReadAsync. The daily-task lambdas call Refresh before they read or pay, so they
 * work on the refreshed list.
 */
using Brigade.Server.Battles;
using Brigade.Server.Protocol;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    private void RegisterTasks()
    {
        var players = Players("tasks");
        players.On(RequestNames.GetTasks, (link, _, ct) => ChangeAsync(link, p =>
        {
            DailyTasks.Refresh(p, Now);
            return WireText.Write(p.User.tasks);
        }, ct));
        players.On(RequestNames.GetTasksReward, (link, _, ct) => ChangeAsync(link, p =>
        {
            // Read once, so the refresh and the payout use the same second.
            var now = Now;
            DailyTasks.Refresh(p, now);
            var gold = DailyTasks.CollectAllDone(p, now);
            // Gold 0 tells the client its total is unchanged.
            return WireText.Write(new TasksReward { goldDelta = gold, gold = gold > 0 ? p.User.gold : 0, taskNumber = -1 });
        }, ct));
        players.On(RequestNames.GetTasksReward2, (link, body, ct) =>
        {
            // Made outside the lambda because the store may run the change again: a rerun draws on
            // from this generator instead of a new seed.
            var rng = new BattleRandom(NewSeed());
            return ChangeAsync(link, p =>
            {
                var now = Now;
                DailyTasks.Refresh(p, now);
                // A body that is no integer, such as "abc", stops before Collect and gets the same
                // zero reply as a refused place.
                if (!TryInt(body.Trim(), out var place) || DailyTasks.Collect(p, place, now, rng.Next) is not { } collected)
                    return WireText.Write(new TasksReward { goldDelta = 0, gold = 0, taskNumber = -1 });
                return WireText.Write(new TasksReward { goldDelta = collected.Gold, gold = p.User.gold, taskNumber = place, task = collected.Next });
            }, ct);
        });
        players.On(RequestNames.GetTasksGeneral, async (link, _, ct) =>
            await ReadAsync(link, ct).ConfigureAwait(false) is { } p ? WireText.Write(Achievements.List(p)) : NotConnectedReply);
        // The client copies this reply's gold even when nothing was paid, so it always carries the total.
        players.On(RequestNames.GetTaskGeneralReward, (link, body, ct) => ChangeAsync(link, p =>
        {
            // An unreadable id pays 0 without calling Collect.
            var coins = TryInt(body.Trim(), out var id) ? Achievements.Collect(p, id) : 0;
            return WireText.Write(new TasksReward { goldDelta = coins, gold = p.User.gold, taskNumber = -1 });
        }, ct));
    }
}
