using System.Text.Json.Serialization;
using Brigade.Wire.Protocol;

namespace GameModel;

/// <summary>
/// The game state seen by every screen: the player's record as last sent by the server, the rules,
/// the server clock, the campaign map's selection, the results of the last requests, and the
/// requests themselves. Fields marked <see cref="JsonIgnoreAttribute"/> live only in memory; every
/// other public field is kept in the model file.
/// </summary>
public sealed partial class Model
{
    /// <summary>Step reported for a finished tutorial.</summary>
    public const int TUTORIAL_FINISHED = 1;

    /// <summary>Prefixed to some request names; empty, so names go out as written.</summary>
    public const string API_URL = "";

    public const int GOOD_GOLD1000 = Goods.GOOD_GOLD1000;
    public const int GOOD_GOLD350 = Goods.GOOD_GOLD350;
    public const int GOOD_GOLD50 = Goods.GOOD_GOLD50;
    public const int GOOD_BACKPACK3 = Goods.GOOD_BACKPACK3;
    public const int GOOD_BACKPACK2 = Goods.GOOD_BACKPACK2;
    public const int GOOD_BACKPACK1 = Goods.GOOD_BACKPACK1;
    public const int GOOD_VIP30 = Goods.GOOD_VIP30;
    public const int GOOD_VIP15 = Goods.GOOD_VIP15;
    public const int GOOD_VIP3 = Goods.GOOD_VIP3;
    public const int GOOD_LEADER2 = Goods.GOOD_LEADER2;
    public const int GOOD_LEADER3 = Goods.GOOD_LEADER3;
    public const int GOOD_CARD1 = Goods.GOOD_CARD1;
    public const int GOOD_CARD2 = Goods.GOOD_CARD2;
    public const int GOOD_CARD3 = Goods.GOOD_CARD3;
    public const int GOOD_CARD4 = Goods.GOOD_CARD4;
    public const int GOOD_CARD5 = Goods.GOOD_CARD5;
    public const int GOOD_DISABLE_ADS_LITTLE = Goods.GOOD_DISABLE_ADS_LITTLE;
    public const int GOOD_DISABLE_ADS_BIG = Goods.GOOD_DISABLE_ADS_BIG;
    public const int GOOD_STARTER_PACK = Goods.GOOD_STARTER_PACK;
    public const int GOOD_GOLD_PACK4 = Goods.GOOD_GOLD_PACK4;
    public const int GOOD_GOLD_PACK5 = Goods.GOOD_GOLD_PACK5;
    public const int GOOD_GOLD_PACK6 = Goods.GOOD_GOLD_PACK6;
    public const int GOOD_VIP_V4 = Goods.GOOD_VIP_V4;
    public const int GOOD_VIP_V5 = Goods.GOOD_VIP_V5;
    public const int GOOD_VIP_V6 = Goods.GOOD_VIP_V6;
    public const int GOOD_BACKPACKS_X3 = Goods.GOOD_BACKPACKS_X3;
    public const int GOOD_BACKPACKS_X6 = Goods.GOOD_BACKPACKS_X6;
    public const int GOOD_BACKPACKS_X9 = Goods.GOOD_BACKPACKS_X9;

    /// <summary>Read by nothing; kept for the screens that write it.</summary>
    public static string connectionState = "";

    /// <summary>The authorization sent with every "connect"; written empty to the model file.</summary>
    public string deviceID = "";
    public User? user;
    [JsonIgnore] public Rules rules = new();
    public ServerState? state;
    /// <summary>Device clock (whole seconds since 1970-01-01 UTC) when <see cref="state"/> arrived.</summary>
    [JsonIgnore] public int unixTimestampLoad;
    public int time;
    [JsonIgnore] public bool syncronized;
    /// <summary>Tutorial step; negative means finished.</summary>
    public int tutorialScene;
    public bool cardClickHelpShowed;
    [JsonIgnore] public int noAdsCounter;
    public int selectedCampaign;
    public int selectedCity;
    public int selectedArea;
    public int selectedLevel;
    [JsonIgnore] public CardType? currentEditorCard;
    /// <summary>True for an arena battle being entered, false for a campaign battle.</summary>
    public bool battle_test;
    public bool admin;
    public ErrorMessage? errorMessage;
    public int userId;

    // Carried in the model file with their defaults; read by nothing.
    public string name = "Player";
    public int silver = 300;
    public int gold = 50;
    public int exp;
    public int hp;
    public int defaultHP = 20;
    public List<DeckWW> decks = [new(), new(), new()];

    // Results of requests kept in the model file.
    public Ranks? ranks;
    public Dictionary<string, Coupon>? coupons;
    public CouponResult? couponResult;
    public ArenaRewardResult? arenaRewardResult;
    public BackpackResult? doubleResult;
    public List<Chat>? chats;
    public string setEloForAllResult = "";
    public bool sendAdminMessageComplete;
    public string adminMessage = "";
    public bool adminMessageImportant;
    public string uploadedResult = "";
    public CommonResult? couponEditorResult;

    // Results of requests that live only in memory.
    [JsonIgnore] public Battle? battleScript;
    [JsonIgnore] public BackpackResult? backpackResult;
    [JsonIgnore] public BuyResult? buyResult;
    [JsonIgnore] public SellResult? sellResult;
    [JsonIgnore] public StarterPackResult? starterPackResult;
    [JsonIgnore] public BackpackResult? starterPackContent;
    [JsonIgnore] public Chat? chat;

    // Other players' records as the administration sees them (addresses among them): never written to the device.
    [JsonIgnore] public List<UserPreview>? searchResult;
    [JsonIgnore] public User? userEdit;
    [JsonIgnore] public int userEditID;
    [JsonIgnore] public List<LogRecord>? logRecords;
    [JsonIgnore] public List<SentAdminMessage>? sentAdminMessages;
    [JsonIgnore] public List<ChatBan>? chatBans;
    [JsonIgnore] public TasksReward tasksReward = new();
    [JsonIgnore] public TasksReward? taskGeneralReward;
    [JsonIgnore] public List<TaskGeneralProcess>? tasksGeneral;
    [JsonIgnore] public bool haveGeneralReward;
    [JsonIgnore] public List<Level>? upLevelReward;
    [JsonIgnore] public List<BattleCard>? dMe;
    [JsonIgnore] public List<BattleCard>? dEnemy;

    // Replies that only say whether a change was taken ("OK" when it was); "" until one comes, and
    // again while the next is on its way, so a screen never shows an older answer as this one's.
    [JsonIgnore] public string saveDeckResult = "";
    [JsonIgnore] public string saveDataResult = "";
    [JsonIgnore] public string updateEloRatingResult = "";
    [JsonIgnore] public string removeMessageResult = "";
    [JsonIgnore] public string banInChatsResult = "";
    [JsonIgnore] public string deleteUserResult = "";
    [JsonIgnore] public string sendMessageResult = "";

    /// <summary>
    /// Why the last reply was not applied: the server's refusal, the channel's error, or a reply that is
    /// not the document asked for; "" when it was applied. The screen that asked shows it.
    /// </summary>
    [JsonIgnore] public string protocolError = "";

    /// <summary>The reason in the error object that refused the last request read, as the server wrote it; "" otherwise.</summary>
    [JsonIgnore] public string refusalReason = "";

    bool haveNewMessages;

    /// <summary>Clock, debug log and preferences the model works with; replaced in tests.</summary>
    [JsonIgnore] internal ModelServices services = ModelServices.Default;
}
