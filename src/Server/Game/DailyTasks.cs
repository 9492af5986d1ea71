using GameModel;
using GameTask = GameModel.Task;

namespace Brigade.Server.Game;

/// <summary>
/// The five daily task places. Each task counts a tally of what the player really did (registering, naming,
/// arena wins, opened backpacks, campaign stars) from the tally's value when the task began. A collected
/// task is replaced by a new one whose place waits <see cref="Wait"/> seconds; progress during the wait
/// does not count.
/// </summary>
public static class DailyTasks
{
    public const int Places = 5;
    public const int Wait = 4 * 3600;
    public const int AllDoneGold = 100;

    public const int Register = 1;
    public const int SetName = 2;
    public const int ArenaWins = 3;
    public const int OpenBackpack = 4;
    public const int CampaignStar = 5;

    /// <summary>Per type: the description (a text key), the goal and the gold it pays.</summary>
    private static readonly (string Description, int Need, int Gold)[] Kinds =
    [
        ("", 0, 0),
        ("Зарегистрируйтесь в игре", 1, 50),
        ("Смените имя в профиле", 1, 30),
        ("Одержите 3 победы на арене", 3, 60),
        ("Откройте рюкзак", 1, 40),
        ("Получите звезду в кампании", 1, 50),
    ];

    /// <summary>Types a replacement may have: the ones a player can do again.</summary>
    private static readonly int[] Repeatable = [ArenaWins, OpenBackpack, CampaignStar];

    public static string Description(int type) => Kinds[type].Description;

    public static int Reward(int type) => type is >= 1 and <= 5 ? Kinds[type].Gold : 0;

    public static int Tally(PlayerContext p, int type) => type switch
    {
        Register => p.Record.Email is null ? 0 : 1,
        SetName => p.Book.nameChanges,
        ArenaWins => p.Book.arenaWins,
        OpenBackpack => p.User.openedBackpacks,
        CampaignStar => p.User.campaigns?.Sum(c => c?.Sum(city => city?.Sum() ?? 0) ?? 0) ?? 0,
        _ => 0,
    };

    private static GameTask New(int type) => new()
    {
        type = type, description = Kinds[type].Description, need = Kinds[type].Need, diff = 1, value = 0, timeout = 0,
    };

    /// <summary>
    /// Makes sure the five places hold tasks and brings their progress up to date. A place that still waits
    /// moves its starting point along, so nothing done before the wait ends counts. True when anything changed.
    /// </summary>
    public static bool Refresh(PlayerContext p, int now)
    {
        var u = p.User;
        var changed = false;
        u.tasks ??= [];
        if (u.tasks.Count != Places || p.Book.taskBase.Length != Places || u.tasks.Any(t => t is null || t.type is < 1 or > 5))
        {
            // The first tasks are one of each type; registering and naming count what is already done.
            u.tasks = Enumerable.Range(1, Places).Select(New).ToList();
            p.Book.taskBase = u.tasks.Select(t => t.type is Register ? 0 : Tally(p, t.type)).ToArray();
            changed = true;
        }
        var day = now - (((now % ArenaClock.Day) + ArenaClock.Day) % ArenaClock.Day);
        if (u.taskStartDate < day && u.tasksRewardGetted)
        {
            u.tasksRewardGetted = false;
            changed = true;
        }
        for (var i = 0; i < Places; i++)
        {
            var t = u.tasks[i];
            var tally = Tally(p, t.type);
            if (now < t.timeout)
            {
                changed |= p.Book.taskBase[i] != tally || t.value != 0;
                p.Book.taskBase[i] = tally;
                t.value = 0;
                continue;
            }
            var value = Math.Clamp(tally - p.Book.taskBase[i], 0, t.need);
            changed |= value != t.value;
            t.value = value;
        }
        return changed;
    }

    /// <summary>Brings the starting point of every waiting place up to the tallies as they stand.</summary>
    public static void MoveWaitingBases(PlayerContext p, int now)
    {
        if (p.User.tasks is not { Count: Places } tasks || p.Book.taskBase.Length != Places)
            return;
        for (var i = 0; i < Places; i++)
            if (now < tasks[i].timeout)
                p.Book.taskBase[i] = Tally(p, tasks[i].type);
    }

    public static bool Ready(GameTask t, int now) => t.complete() && now >= t.timeout;

    /// <summary>Collects place <paramref name="place"/>: its gold, and a new task there that waits. Null when not ready.</summary>
    public static (int Gold, GameTask Next)? Collect(PlayerContext p, int place, int now, Func<int, int> random)
    {
        var u = p.User;
        if (u.tasks is null || place < 0 || place >= u.tasks.Count || !Ready(u.tasks[place], now))
            return null;
        var gold = Reward(u.tasks[place].type);
        var next = New(Repeatable[random(Repeatable.Length)]);
        next.timeout = now + Wait;
        u.tasks[place] = next;
        p.Book.taskBase[place] = Tally(p, next.type);
        u.gold += gold;
        return (gold, next);
    }

    /// <summary>The day's bonus for having all five places done at once; once per day.</summary>
    public static int CollectAllDone(PlayerContext p, int now)
    {
        var u = p.User;
        if (u.tasksRewardGetted || u.tasks is not { Count: Places } || !u.tasks.TrueForAll(t => Ready(t, now)))
            return 0;
        u.tasksRewardGetted = true;
        u.taskStartDate = now - (((now % ArenaClock.Day) + ArenaClock.Day) % ArenaClock.Day);
        u.gold += AllDoneGold;
        return AllDoneGold;
    }
}
