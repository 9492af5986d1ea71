using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>Experience, levels and their rewards by the rules' level table.</summary>
public static class Progression
{
    /// <summary>The highest level whose experience is reached, at least the table's first.</summary>
    public static Level LevelFor(Rules rules, int exp)
    {
        var levels = rules.levels!;
        var best = levels[0];
        foreach (var l in levels)
            if (l.exp <= exp && l.number > best.number)
                best = l;
        return best;
    }

    /// <summary>Experience of the next level, or of the last one when the top is reached.</summary>
    public static int NeedExp(Rules rules, int level)
    {
        var next = rules.levels!.Where(l => l.number > level).OrderBy(l => l.number).FirstOrDefault();
        return next?.exp ?? rules.levels!.Max(l => l.exp);
    }

    /// <summary>Experience held one short of the second level while the player is at the first.</summary>
    public static void KeepAtFirstLevel(Rules rules, User user)
    {
        if (user.level <= 1)
            user.exp = Math.Min(user.exp, NeedExp(rules, 1) - 1);
    }

    public static int DeckSize(int level) => level switch
    {
        <= 2 => 2,
        <= 4 => 3,
        <= 7 => 4,
        _ => 5,
    };

    /// <summary>Sets the level from the experience and pays the reward of every level reached on the way.</summary>
    public static List<Level> LevelUp(Rules rules, User user, int now)
    {
        var reached = new List<Level>();
        var target = LevelFor(rules, Math.Max(0, user.exp)).number;
        if (user.level < 1)
            user.level = target;
        foreach (var l in rules.levels!.Where(l => l.number > user.level && l.number <= target).OrderBy(l => l.number))
        {
            reached.Add(l);
            switch (l.rewardType)
            {
                case "gold":
                    user.gold += l.rewardValue;
                    break;
                case "backpack":
                    user.backpacks += l.rewardValue;
                    break;
                case "buster":
                    user.boosters += l.rewardValue;
                    break;
                case "premium":
                    user.proTimeout = Math.Max(user.proTimeout, now) + l.rewardValue * 86400;
                    break;
            }
        }
        if (target > user.level)
            user.level = target;
        user.needExp = NeedExp(rules, user.level);
        return reached;
    }

    /// <summary>The player's new values in a result document.</summary>
    public static BackpackResult Totals(User user, int result = 1) => new()
    {
        result = result,
        backpacks = user.backpacks,
        backpacks2 = user.backpacks2,
        backpacks3 = user.backpacks3,
        gold = user.gold,
        exp = user.exp,
        boosters = user.boosters,
        level = user.level,
        needExp = user.needExp,
        proTimeout = user.proTimeout,
        remainBackpacks = user.remainBackpacks,
        reward = [],
        cards = [],
    };
}
