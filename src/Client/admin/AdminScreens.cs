/*
 * Plays the administration's scenes into set states for the screen browser, using the game's own
 * requests to prepare players, coupons and chat lines. Most routines go through Open, which signs
 * in when needed, loads the scene and waits for its first replies; they then fill fields or press
 * buttons and wait for the result. Data a scene should show from the start is requested before
 * Open. Game and GameServer hold state shared by the routines, so the waits check both the scene's
 * busy flag and the data received.
 */
using System.Collections;
using Brigade.Engine;
using GameModel;
using static ScreenStage;

/// <summary>The administration's scenes in the screen browser, as the administrator account sees them, every answer the server's own.</summary>
static class AdminScreens
{
    /// <summary>
    /// The entries run as the administrator, and the lambda for the menu shows that a scene needing
    /// no further steps can use Open alone.
    /// </summary>
    public static readonly ScreenEntry[] Entries =
    [
        new("SettingsWindowScript-admin", "settings of the administrator's account: the way into the administration, offered once the server confirmed the role", ScreenFixtures.Admin, Settings),
        new("AdminMainMenu", "the administration menu: a button per editor", ScreenFixtures.Admin, s => Open(s, AdminScenes.Menu)),
        new("LoginEditorScene", "the administrator login: the address, the masked password, the role the server confirmed", ScreenFixtures.Admin, Login),
        new("UsersEditorScene", "the players by arena rating, one rating typed and not saved yet, beside the rating for everyone", ScreenFixtures.Admin, Users),
        new("ArenaEditorScript-refused", "the rating for everyone refused before sending: zero is not a rating", ScreenFixtures.Admin, ArenaRefused),
        new("UserEditorScene", "one player: name and language, a personal message the server confirmed, the administration's history with the player", ScreenFixtures.Admin, User),
        new("CouponsEditorScript", "the coupons: the creation line with a generated code, and three coupons, one used once and one single-use code used", ScreenFixtures.Admin, Coupons),
        new("PostEditorScene", "an announcement in three languages, marked important, confirmed sent", ScreenFixtures.Admin, Post),
        new("ChatEditorScript", "the chat under moderation: a player's lines with removal and bans, the staff's line without them, the writer banned for an hour", ScreenFixtures.Admin, Chat),
    ];

    /// <summary>A text in the shown language.</summary>
    static string L(string ru, string en, string pl) => (Game.user?.lang ?? 0) switch
    {
        1 => en,
        2 => pl,
        _ => ru,
    };

    /// <summary>
    /// The button into the administration is hidden until the role is confirmed, so an open window
    /// is not enough to wait for.
    /// </summary>
    static IEnumerator Settings(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Admin);
        var home = Require<HomeScene>();
        home.OpenSettingsWindow();
        var settings = Part(home.settingsWindow as SettingsWindowScript, "settings window");
        yield return Until(() => settings.adminButton!.SceneObject.ActiveSelf, "the way into the administration");
    }

    /// <summary>The scene open as the signed-in administrator, its first requests answered.</summary>
    static IEnumerator Open(ScreenStage s, string scene)
    {
        // Skips the way home when the administrator is already signed in with the role known.
        // User, Coupons and Chat go home themselves and prepare data before calling Open.
        if (s.Player != ScreenFixtures.Admin || !Game.admin)
            yield return s.Home(ScreenFixtures.Admin);
        s.Loop.Scenes.Load(scene);
        yield return Until(() => s.Loop.Scenes.ActiveScene.Name == scene, "the scene " + scene);
        // Gives the new scene a few frames to start its requests; without them the next wait could
        // pass before anything was sent.
        yield return Frames(3);
        yield return Until(() => !GameServer.isInUse, "the scene's first replies");
        // Lets the scene show the replies before the caller touches it.
        yield return Frames(2);
    }

    /// <summary>
    /// Types the password only after the role check has ended, and sends nothing.
    /// </summary>
    static IEnumerator Login(ScreenStage s)
    {
        yield return Open(s, AdminScenes.LoginEditor);
        var scene = Require<LoginEditorScene>();
        yield return Until(() => !scene.busy, "the role check");
        scene.Password!.Text = "not-the-password";
    }

    /// <summary>
    /// EloList requests the rating, so the first row exists only after the wait; the typed rating
    /// is left unsaved.
    /// </summary>
    static IEnumerator Users(ScreenStage s)
    {
        yield return Open(s, AdminScenes.UsersEditor);
        var users = Require<UsersEditorScene>();
        users.EloList();
        yield return Until(() => !users.busy && users.userPreviewList.Count > 0, "the top of the rating");
        users.userPreviewList[0].Elo!.Text = "1234,5";
    }

    /// <summary>
    /// No wait follows, because zero is refused before a request is made.
    /// </summary>
    static IEnumerator ArenaRefused(ScreenStage s)
    {
        yield return Open(s, AdminScenes.UsersEditor);
        var arena = Require<ArenaEditorScript>();
        arena.EloForAllInput!.Text = "0";
        arena.SetEloForAll();
    }

    /// <summary>
    /// Finds the veteran in the rating by any of the name's three language forms, fetches that
    /// player, and only then opens the editor. A missing veteran, or no search result at all,
    /// throws with a clear message instead of opening the editor on nobody.
    /// </summary>
    static IEnumerator User(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Admin);
        yield return Game.topEloUsers();
        var veteran = Game.searchResult?.FirstOrDefault(u => u.name is "Ветеран" or "Veteran" or "Weteran")
            ?? throw new InvalidOperationException("the veteran is not among the players");
        yield return Game.getUser(veteran.id);
        yield return Open(s, AdminScenes.UserEditor);
        var editor = Require<UserEditorScene>();
        editor.message!.Text = L("Спасибо за участие в турнире! Ваш приз уже в рюкзаке.", "Thank you for taking part in the tournament! Your prize is in your backpack.", "Dziękujemy za udział w turnieju! Nagroda czeka w plecaku.");
        editor.Important!.IsOn = true;
        editor.SendAdminMessage();
        // Both conditions are needed: the message has finished sending, and at least one history
        // record has arrived.
        yield return Until(() => !editor.busy && Game.logRecords is { Count: > 0 }, "the message and the history");
    }

    /// <summary>
    /// Creates the coupons one after another, then redeems two, all before the scene opens, so its
    /// first list already includes them.
    /// </summary>
    static IEnumerator Coupons(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Admin);
        foreach (var (code, type, gold) in new[] { ("WELCOME", 0, 100), ("TOURNEY-WIN", 1, 1500), ("SPRING25", 0, 250) })
        {
            yield return Game.createCoupon(new Coupon { id = code, type = type, gold = gold });
        }
        // The administrator's own game redeems two of them, so the lines show a count and a used code.
        yield return Game.useCoupon("WELCOME");
        yield return Game.useCoupon("TOURNEY-WIN");
        yield return Open(s, AdminScenes.CouponsEditor);
        var editor = Require<CouponsEditorScript>();
        // At least three, not exactly three, since coupons from elsewhere may be listed too.
        yield return Until(() => !editor.busy && editor.lines.Count >= 3, "the coupon lines");
        editor.couponCreator!.Generate();
        editor.couponCreator.Gold!.Text = "500";
    }

    /// <summary>
    /// Fills all three languages and the mark before sending, because the message is sent as the
    /// fields stand at that moment.
    /// </summary>
    static IEnumerator Post(ScreenStage s)
    {
        yield return Open(s, AdminScenes.PostEditor);
        var post = Require<PostEditorScene>();
        post.MessageRU!.Text = "Сегодня вечером на арене — двойное золото за каждую победу.";
        post.MessageEN!.Text = "Tonight in the arena: double gold for every win.";
        post.MessagePL!.Text = "Dziś wieczorem na arenie: podwójne złoto za każde zwycięstwo.";
        post.Important!.IsOn = true;
        post.SendMessage();
        // An idle scene alone does not show that the announcement went out, so the completion flag
        // is checked as well.
        yield return Until(() => !post.busy && Game.sendAdminMessageComplete, "the announcement sent");
    }

    /// <summary>
    /// Both lines are said before the scene opens, one by a player and one by the administrator, so
    /// that moderated and staff lines can be seen side by side.
    /// </summary>
    static IEnumerator Chat(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Admin);
        s.Say(ScreenFixtures.Writer, L("Кто со мной на арену вечером?", "Who is with me in the arena tonight?", "Kto ze mną na arenę wieczorem?"));
        s.Say(ScreenFixtures.Admin, L("Будьте вежливы в общем чате.", "Be polite in the common chat.", "Bądźcie uprzejmi na czacie ogólnym."));
        yield return Open(s, AdminScenes.ChatEditor);
        var chat = Require<ChatEditorScript>();
        // An empty ban list is enough here, as it shows the bans were answered; after the ban
        // below the list must hold at least one.
        yield return Until(() => !chat.busy && chat.messagePreviewList.Count >= 2 && Game.chatBans is not null, "the chat's lines");
        // Staff lines are passed over, and if no player's line is found the scene is shown without
        // a ban.
        if (chat.messagePreviewList.FirstOrDefault(m => !MessagePreviewScript.IsStaff(m)) is { } line)
        {
            chat.Ban(line, ChatEditorScript.OneHour);
            yield return Until(() => !chat.busy && Game.chatBans is { Count: > 0 }, "the writer's ban");
        }
    }
}
