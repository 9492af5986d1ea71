namespace Brigade.Server.Game;

/// <summary>What the server keeps about a player beside the player's own record; never sent to a client.</summary>
public sealed class PlayerBook
{
    /// <summary>Number of the last battle, and what it paid, so its reward can be doubled once.</summary>
    public long lastBattleId;
    public int lastBattleGold;
    public int lastBattleExp;
    public bool lastBattleDoubled = true;

    /// <summary>
    /// The last battle was the player's first campaign win at the first level: the tutorial's battle, which
    /// leaves the player at that level, doubled or not, so the tutorial's last frames and its gift still come.
    /// </summary>
    public bool lastBattleFirstWin;

    /// <summary>Start of the arena period that <see cref="adBattles"/> and <see cref="paidBattles"/> count in.</summary>
    public int arenaPeriodStart;
    public int adBattles;
    public int paidBattles;

    /// <summary>End moment of the rating window's reward timer; 0 until the first one is set.</summary>
    public int arenaTimerEnd;

    public long battleCounter;

    /// <summary>Store receipts this player was paid for; a receipt pays once.</summary>
    public List<string> paidReceipts = [];

    /// <summary>When each of <see cref="paidReceipts"/> was paid, in the same order; old ones leave both lists.</summary>
    public List<int> paidMoments = [];

    public bool starterPackTaken;

    /// <summary>The day that <c>todayCoupons</c> of the record counts in.</summary>
    public int couponDay;

    /// <summary>Number of the last announcement this player was shown.</summary>
    public long lastAnnouncement;

    /// <summary>The last arena award moment whose place was looked up for this player.</summary>
    public int awardChecked;

    /// <summary>Tallies of what the player did that the tasks count and the record does not hold itself.</summary>
    public int nameChanges;
    public int arenaWins;
    public int upgrades;

    /// <summary>Per daily task place, the tally its task counts from.</summary>
    public int[] taskBase = [];

    /// <summary>Per achievement, the levels already paid (0 to 3).</summary>
    public int[] achievementLevels = [];

    /// <summary>Number of the player's last applied change; grows by one with every change.</summary>
    public long changeSerial;

    /// <summary>The identity the client gave the request of the last change ("" for none), and its reply, kept with the change itself.</summary>
    public string lastRequest = "";
    public string lastReply = "";
}
