namespace GameModel;

/// <summary>The player's record as last sent by the server. Deck 0 is the one edited and played.</summary>
public sealed class User
{
    public string login = "";
    public string pass = "";
    public string name = "";
    /// <summary>Account token; becomes the device identifier after a login.</summary>
    public string auth = "";
    public int gold;
    public int backpacks;
    public int backpacks2;
    public int backpacks3;
    public int exp;
    public int needExp = 1000;
    public int boosters;
    public int level;
    public int backpackTime;
    public int remainBattles;
    public int remainBackpacks;
    /// <summary>Chosen language; -1 when none was chosen.</summary>
    public int lang = -1;
    public int langV = -1;
    public int proTimeout;
    public int adsDisableTimeout;
    public int wins;
    public int fails;
    public int totalTime;
    public int todayBattles;
    public int lastBattleMoment;
    /// <summary>Arena battles an advertisement may still pay for in the current period, as the server last said.</summary>
    public int remainAdBattles;
    public int rank;
    public int activeDeck;
    public List<DeckV2> decks = new();
    /// <summary>Stars (0 to 3) per campaign, city and area.</summary>
    public List<List<List<int>>>? campaigns;
    public List<Task>? tasks;
    public bool tasksRewardGetted;
    public bool arenaRewardPresent;
    public ArenaResult? arenaResult;
    public int userID = -1;

    // Kept by the server; stored and sent back unchanged by the administrator's user editor.
    public int winsWithoutGold;
    public int winsWithoutCard;
    public int openedBackpacks;
    public int openedBackpacks2;
    public int openedBackpacks3;
    public int taskStartDate;
    public List<string>? usedCoupons;
    public int todayCoupons;
    public int lastChatMessage;
    public int chatBanTimeout;
    public int regTime;
    public bool tutorualGiftTaken;
    /// <summary>
    /// The tutorial scene the player last reached, kept by the server so that a new installation or a login
    /// on another computer goes on from there; 0 until the first step is kept.
    /// </summary>
    public int tutorialScene;
    /// <summary>The starter pack was bought; it is sold once, so the shop no longer offers it.</summary>
    public bool starterPackTaken;

    /// <summary>Copies the player's new values from a result and adds the cards won to the reserve of deck 0.</summary>
    public void applyResult(BackpackResult backpackResult)
    {
        backpacks = backpackResult.backpacks;
        backpacks2 = backpackResult.backpacks2;
        backpacks3 = backpackResult.backpacks3;
        gold = backpackResult.gold;
        exp = backpackResult.exp;
        level = backpackResult.level;
        boosters = backpackResult.boosters;
        proTimeout = backpackResult.proTimeout;
        remainBackpacks = backpackResult.remainBackpacks;
        needExp = backpackResult.needExp;
        if (backpackResult.cards is not { Count: > 0 } won)
        {
            return;
        }
        // A record without decks would otherwise lose the cards it just won.
        if (decks.Count == 0)
        {
            decks.Add(new DeckV2());
        }
        foreach (var card in won)
        {
            decks[0].reserve.Add(new CardV3(card.id, card.level, card.p));
        }
    }

    public void applyBattleResult(Battle battle)
    {
        remainBattles = 0;
        battle.remainBattles = 0;
        wins = battle.total_wins;
        fails = battle.total_fails;
        if (battle.profileResult is not null)
        {
            applyResult(battle.profileResult);
        }
        lastBattleMoment = battle.lastBattleMoment;
        todayBattles = battle.todayBattles;
        remainAdBattles = battle.remainAdBattles;
    }

    public bool allTasksComplete() => tasks is null || tasks.TrueForAll(t => t.complete());

    public bool canGetTasksReward() => allTasksComplete() && !tasksRewardGetted;
}
