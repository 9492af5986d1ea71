namespace Brigade.Wire.Protocol;

/// <summary>
/// Names of the game's requests exactly as they go over the wire, spelling included. A name ending in
/// "/" is a prefix: its argument follows it in the name, as "getUser/" + id.
/// </summary>
public static class RequestNames
{
    /// <summary>First packet of every connection: binds it to the player its body names; never answered.</summary>
    public const string Connect = "connect";

    // ---- start-up and texts ----
    public const string Hello = "hello";
    public const string Rules = "rules";
    public const string State = "state";
    public const string LangBase = "lang/base";
    public const string LangGet = "lang/get";
    public const string LangUpdate = "/lang/update";
    public const string UpdateLang = "updateLang";

    // ---- accounts ----
    public const string Login = "login";
    public const string Singup = "singup";
    /// <summary>Ends the account session of the connection's token.</summary>
    public const string Logout = "logout";
    public const string ChangePassword = "changePassword";
    public const string UpdateName = "updateName";

    // ---- backpacks, decks and cards ----
    public const string GetFreeBackpack = "getFreeBackpack";
    public const string OpenBackpack = "openBackpack";
    public const string GetStarterPackContent = "/getStarterPackContent";
    public const string ActiveDeck = "activeDeck";
    public const string SaveDeck = "saveDeck/0";
    public const string Upgrade = "upgrade";
    public const string Sell = "sell";

    // ---- tasks ----
    public const string GetTasks = "getTasks";
    public const string GetTasksReward = "getTasksReward";
    public const string GetTasksReward2 = "getTasksReward2";
    public const string GetTasksGeneral = "getTasksGeneral";
    public const string GetTaskGeneralReward = "getTaskGeneralReward";

    // ---- arena and battles ----
    public const string GetRanks = "getRanks";
    public const string GetArenaReward = "getArenaReward";
    public const string Battle = "battle";
    public const string BattleCampaign = "battle_campaign";
    public const string DoubleReward = "doubleReward";
    public const string GetArenaTimer = "getArenaTimer";
    /// <summary>Keeps the tutorial scene the player reached; the body is its number (-1 to 37), the reply "OK" or "ERROR".</summary>
    public const string SaveTutorial = "saveTutorial";
    public const string SetArenaTimer = "setArenaTimer";
    /// <summary>The rating timer's button; a prefix, its argument is the proposed moment.</summary>
    public const string CollectArenaTimer = "getArenaReward/";
    /// <summary>The player's recent battles, newest first (<c>BattleHistory</c>); the body is empty.</summary>
    public const string GetBattles = "getBattles";
    /// <summary>
    /// A kept battle as its <c>Battle</c> document; the body is its number. Any of the player's own, or another
    /// player's arena battle (shared by its number); another player's campaign battle is not found.
    /// </summary>
    public const string GetBattle = "getBattle";

    // ---- shop ----
    public const string Buy = "buy";
    public const string StarterPack = "starterPack";
    public const string UseCoupon = "useCoupon";
    public const string SteamPriceList = "steamPriceList";
    public const string SteamPurchase = "steamPurchase";
    public const string CompleteSteamPurchase = "completeSteamPurchase";

    // ---- chat and announcements ----
    public const string GetChat = "getChat";
    public const string GetChats = "getChats";
    public const string SendMessage = "sendMessage";
    public const string HaveMessages = "haveMessages";
    public const string GetAdminMessage = "getAdminMessage";
    public const string GetAdminMessageV2 = "getAdminMessageV2";

    // ---- administration ----
    public const string GetRole = "getRole";
    public const string GetUser = "getUser/";
    public const string FindUsersByText = "findUsersByText/";
    public const string TopEloUsers = "topEloUsers";
    public const string UpdateEloRating = "updateEloRating";
    public const string SetEloForAll = "setEloForAll/";
    public const string DeleteUser = "deleteUser/";
    public const string UpdateUser = "updateUser/";
    public const string GetUserStory = "getUserStory";
    public const string SendAdminPersonelMessage = "sendAdminPersonelMessage";
    public const string SendAdminMessage = "sendAdminMessage";
    /// <summary>The newest announcements sent to everyone, newest first (<c>SentAdminMessage</c>); the body is empty.</summary>
    public const string GetSentAdminMessages = "getSentAdminMessages";
    public const string ShowCoupons = "showCoupons";
    public const string CreateCoupon = "createCoupon";
    public const string UpdateCoupon = "updateCoupon";
    public const string RemoveCoupon = "removeCoupon";
    public const string RemoveMessage = "removeMessage/";
    public const string BanInChats = "banInChats/";
    /// <summary>The players barred from the chats now (<c>ChatBan</c>), the ban ending soonest first; the body is empty.</summary>
    public const string GetChatBans = "getChatBans";
    public const string UpdateCardJson = "updateCardJson/";
    public const string UpdateBackpackContent = "updateBackpackContent";
    public const string UpdateLevels = "updateLevels";
    public const string UpdateRulesPart = "updateRulesPart";
    public const string UpdateArea = "updateArea";

    /// <summary>
    /// A content save checked against the rules' version: "saveContent/" + version + "/" + one of the five
    /// content requests with its argument, the body as that request's. The reply is an <c>EditorSaveResult</c>.
    /// </summary>
    public const string SaveContent = "saveContent/";

    /// <summary>
    /// Requests whose own document is an error object when refused: an <c>{"error": …}</c> reply to them
    /// is their answer, while to any other request it is a refusal, never the document it names.
    /// </summary>
    public static bool RepliesWithErrorDocument(string name) =>
        name is Login or Singup or ChangePassword or LangBase or LangGet || name.StartsWith(SaveContent, StringComparison.Ordinal);
}
