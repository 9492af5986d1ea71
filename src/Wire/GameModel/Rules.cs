namespace GameModel;

/// <summary>
/// The rules document: every card of the game, the campaign maps and all tuning values.
/// A new one has every field empty; the client asks for it while <see cref="campaigns"/> is null.
/// </summary>
public sealed class Rules
{
    /// <summary>Every card; the position in the list equals the card's id.</summary>
    public List<CardType>? cardTypes;
    public CampaignArea? default_mission;
    public UserR? default_user;
    public Campaigns? campaigns;
    /// <summary>One entry per backpack kind.</summary>
    public List<BackpackContent>? backpackContent;
    public List<Booster>? boosters;
    public List<Premium>? premium;
    public List<Real>? real;
    public BattleGold? battleGold;
    public BattleExp? battleExp;
    public BattleRewardCard? battleRewardCard;
    public List<Level>? levels;
    public CommonParams? commonParams;
    public List<ArenaReward>? arenaRewards;
    /// <summary>Account numbers with the administrator role.</summary>
    public List<int>? admins;
    public List<Good>? goods;
    public StarterPack? starterPack;
    /// <summary>Counts the administration's edits; a checked save names the version it was made against.</summary>
    public int version;
}
