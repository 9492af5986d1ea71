/*
 * Carries the tuning values held in Rules.commonParams; WireJson matches fields by exact,
 * case-sensitive name, so a renamed field no longer reads its old key and stays 0 or false.
 */
namespace GameModel;

/// <summary>Assorted limits and timers of the rules document.</summary>
public sealed class CommonParams
{
    public int freeBackpackTimer;
    public int continueArenaCost;
    public int maxCouponsPerDay;
    public int arenaRewardWait;
    public int premiumCardBonusFarm;
    public int premiumCardBonusExp;
    public int chatMinimumDelta;
    public int chatSize;
    public int chatMinLevel;
    public int maxWordLength;
    public bool chatBlocked;
    public int maxMessageLength;
    public int chatUpdateTime;
    public int postUpdateTime;
}
