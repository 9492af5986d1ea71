/*
 * Turns running totals of a player into tasks with three paid levels each. Entry works out a
 * task's current goal and state afresh from the total and the number of levels already paid, and
 * Collect relies on that state before it pays. Only the paid levels are stored, in the player's
 * book.
 */
using GameModel;

namespace Brigade.Server.Game;

/// <summary>
/// The long-term tasks: each counts one of the player's totals towards three goals in turn (levels 1 to 3),
/// paying its coins once per level. Entry i of the list has id i.
/// </summary>
public static class Achievements
{
    private sealed record Kind(string Description, Func<PlayerContext, int> Tally, int[] Goals, int[] Coins);

    /// <summary>
    /// The position here is also the index into the stored levels, so reordering or removing an
    /// entry would hand its progress to another task; new ones belong at the end. Goals and Coins
    /// need three numbers each.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("Одержите %d побед", p => p.User.wins, [10, 50, 200], [50, 150, 500]),
        new("Проведите %d боёв", p => p.User.wins + p.User.fails, [20, 100, 500], [30, 100, 300]),
        new("Откройте %d рюкзаков", p => p.User.openedBackpacks, [5, 25, 100], [50, 150, 400]),
        new("Соберите %d звёзд в кампании", p => DailyTasks.Tally(p, DailyTasks.CampaignStar), [5, 20, 50], [50, 150, 400]),
        new("Достигните уровня %d", p => p.User.level, [3, 6, 10], [50, 200, 500]),
        new("Победите %d раз на арене", p => p.Book.arenaWins, [5, 30, 100], [50, 150, 500]),
        new("Улучшите %d карт", p => p.Book.upgrades, [3, 15, 50], [40, 120, 400]),
    ];

    public static int Count => Kinds.Length;

    public static IEnumerable<string> Descriptions => Kinds.Select(k => k.Description);

    public static List<TaskGeneralProcess> List(PlayerContext p) => Enumerable.Range(0, Kinds.Length).Select(i => Entry(p, i)).ToList();

    /// <summary>
    /// A stored array shorter than the list counts as nothing taken for the ids beyond it.
    /// </summary>
    private static int Taken(PlayerContext p, int id) => id < p.Book.achievementLevels.Length ? p.Book.achievementLevels[id] : 0;

    public static TaskGeneralProcess Entry(PlayerContext p, int id)
    {
        var kind = Kinds[id];
        var taken = Math.Clamp(Taken(p, id), 0, 3);
        // Levels are paid in order: 60 wins with none taken show goal 10, and after a Collect goal
        // 50. Once all three are taken, level 3 stays on show.
        var level = Math.Min(taken + 1, 3);
        var value = kind.Tally(p);
        var goal = kind.Goals[level - 1];
        return new TaskGeneralProcess
        {
            id = id,
            value = value,
            goal = goal,
            description = kind.Description,
            coins = kind.Coins[level - 1],
            level = level,
            state = taken >= 3 ? TaskGeneralProcess.TASK_GENERAL_STATE_COMPLETE
                : value >= goal ? TaskGeneralProcess.TASK_GENERAL_STATE_HAVE_REWARD
                : TaskGeneralProcess.TASK_GENERAL_STATE_NOT_COMPLETE,
        };
    }

    /// <summary>Pays the waiting level of achievement <paramref name="id"/>; 0 when none waits.</summary>
    public static int Collect(PlayerContext p, int id)
    {
        if (id < 0 || id >= Kinds.Length)
            return 0;
        var entry = Entry(p, id);
        if (entry.state != TaskGeneralProcess.TASK_GENERAL_STATE_HAVE_REWARD)
            return 0;
        // Grows a short array before the write below, keeping the levels already in it.
        if (p.Book.achievementLevels.Length < Kinds.Length)
            Array.Resize(ref p.Book.achievementLevels, Kinds.Length);
        p.Book.achievementLevels[id]++;
        // The entry was made before the level went up, so these are the coins of the level just
        // collected.
        p.User.gold += entry.coins;
        return entry.coins;
    }
}
