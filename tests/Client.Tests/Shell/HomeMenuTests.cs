/*
 * Plays the home screen as a player would, by clicks and Esc, and checks which window, scene or
 * notice follows. A test first sets any special server replies with SetReply, then calls
 * ServeScripted and StartToHome, because the home screen is built from the model those replies
 * fill. Windows opened from the menu are tracked by the WindowStack of the home object. Tests
 * about routing put logging fakes in the window fields and compare the order of calls.
 */
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

public sealed class HomeMenuTests : ShellTest
{
    [Theory]
    [InlineData("DeckButton")]
    [InlineData("BackpacksButton")]
    [InlineData("TasksButton")]
    [InlineData("RatingButton")]
    [InlineData("ShopButton")]
    [InlineData("ChatButton")]
    [InlineData("ProfileButton")]
    [InlineData("SettingsButton")]
    public void Every_menu_tile_is_lit_and_opens_a_window_over_the_home_screen_that_Esc_closes(string name)
    {
        ServeScripted();
        var home = StartToHome();
        var tile = Host.Get($"Home/Menu/{name}");
        var button = tile.GetComponent<MenuButton>()!;
        Assert.True(tile.ActiveInHierarchy);
        Assert.True(button.interactable);
        // With no CanvasGroup on the tile, nothing there can dim it or switch off its input as a
        // group.
        Assert.Null(tile.GetComponent<CanvasGroup>());
        var stack = WindowStack.Of(home.SceneObject);
        Assert.True(stack.IsEmpty);

        // The click lands on the Face child and has to reach the MenuButton on its parent tile.
        Host.Click($"Home/Menu/{name}/Face");
        StepUntil(() => !stack.IsEmpty, $"a window from {name}");
        // Same compares references, so this passes only while the scene's name is the very string
        // object held by SceneTable.Home.
        Assert.Same(SceneTable.Home, Host.ActiveScene.Name);

        // The window is kept before Esc is pressed, because Top no longer leads to it once it has
        // closed.
        var opened = stack.Top!.SceneObject;
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(opened.ActiveSelf);
    }

    [Fact]
    public void The_campaign_button_opens_the_campaign_choice_and_the_arena_button_is_ready()
    {
        ServeScripted();
        var home = StartToHome();
        Assert.True(Host.Get<Button>("Home/Centre/CampaignButton").Interactable);
        Assert.True(Host.Get<Button>("Home/Centre/ArenaButton").Interactable);
        Host.Click("Home/Centre/CampaignButton");
        // Insert at 0 puts "Home/" in front of the name, the same path that is joined with +
        // below.
        Assert.True(Host.Get(WayWindowLayout.WindowName.Insert(0, "Home/")).ActiveSelf);
        Assert.Same(home.wayWindow, Host.Find<WayWindowScript>());
        // Esc closes it like any window of the screen.
        Host.PressKey(Key.Escape);
        Assert.False(Host.Get("Home/" + WayWindowLayout.WindowName).ActiveSelf);
        // One Esc closes only the campaign window and must not also bring up the quit question.
        Assert.False(home.quitWindow!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_arena_button_loads_the_battle_once_half_a_second_later_as_an_arena_battle()
    {
        ServeScripted();
        // A bare object stands for the battle scene, so the test needs no real board.
        Host.Register(SceneTable.Battle, 3, () => new SceneObject("Board"));
        StartToHome();
        var arena = Host.Get<Button>("Home/Centre/ArenaButton");
        Assert.True(arena.Interactable);

        Host.Click("Home/Centre/ArenaButton");
        // The second click falls inside the delay; the single Battle entry in Loaded shows that it
        // starts no second load.
        Host.Click("Home/Centre/ArenaButton");
        Assert.Equal(SceneTable.Home, Host.ActiveScene.Name);
        // 0.6 seconds steps just past the half-second delay.
        Host.StepSeconds(0.6f);

        Assert.Equal(SceneTable.Battle, Host.ActiveScene.Name);
        Assert.Single(Loaded, n => n == SceneTable.Battle);
        Assert.True(GameManager.Instance.model.battle_test);
    }

    [Fact]
    public void With_todays_battles_used_up_the_arena_button_says_so_and_starts_nothing()
    {
        // The last battle happened at the server's present time, 1000000, and the drop moment is
        // still 40000 ahead, so today's three battles count and freeArena is false.
        SetReply("state", """{"servertime":1000000,"arenaDropMoment":1040000}""");
        SetReply("hello", """{"gold":10,"level":1,"todayBattles":3,"lastBattleMoment":1000000}""");
        ServeScripted();
        var home = StartToHome();
        Assert.False(GameManager.Instance.model.freeArena());
        // The panel is what a home screen without the battle-limit window falls back on.
        home.noBattlesToday = null;

        Host.Click("Home/Centre/ArenaButton");
        Host.StepSeconds(1);

        Assert.Equal(SceneTable.Home, Host.ActiveScene.Name);
        Assert.True(home.errorMessage!.SceneObject.ActiveSelf);
        Assert.Equal("Бои на сегодня закончились", home.errorMessage.text!.Text);
        Host.Click("Home/ErrorMessage/CloseButton");
        Assert.False(home.errorMessage.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The price is 40: a player with 40 pays and keeps 0, while one with 39 is refused and keeps
    /// all 39.
    /// </summary>
    [Theory]
    [InlineData(40, true, 0)]
    [InlineData(39, false, 39)]
    public void Continuing_in_the_arena_for_gold_takes_exactly_the_price_or_shows_the_not_enough_gold_notice(int gold, bool paid, int left)
    {
        SetReply("hello", $$"""{"gold":{{gold}},"level":1}""");
        ServeScripted();
        var home = StartToHome();

        home.OnContinueFightPressed();

        Assert.Equal(paid, HomeScene.goldFight);
        Assert.Equal(!paid, home.noMoney!.ActiveSelf);
        Assert.Equal(left, GameManager.Instance.model.user!.gold);
        Assert.Equal(left.ToString(), home.goldText!.Text);
    }

    [Fact]
    public void Esc_asks_before_leaving_a_second_Esc_or_no_stays_and_yes_ends_the_game()
    {
        ServeScripted();
        var home = StartToHome();
        var question = home.quitWindow!.SceneObject;

        Host.PressKey(Key.Escape);
        Assert.True(question.ActiveSelf);
        // Esc toggles the question: the first press asks, the second takes it back without
        // quitting.
        Host.PressKey(Key.Escape);
        Assert.False(question.ActiveSelf);

        Host.Click("Home/TopBar/Corner/QuitButton");
        Assert.True(question.ActiveSelf);
        Host.Click("Home/QuitWindow/NoButton");
        Assert.False(question.ActiveSelf);
        Assert.False(Host.Loop.App.QuitRequested);

        // Every path that stays has been tried by now, so the quit request can come only from the
        // yes button.
        Host.PressKey(Key.Escape);
        Host.Click("Home/QuitWindow/YesButton");
        Assert.True(Host.Loop.App.QuitRequested);
    }

    [Fact]
    public void The_site_button_opens_the_makers_site_in_the_browser()
    {
        ServeScripted();
        StartToHome();
        Host.Click("Home/TopBar/Corner/SiteButton");
        Assert.Equal([MakerSite.Address], Host.OpenedUrls);
    }

    [Fact]
    public void Navigating_to_a_task_of_an_unknown_kind_opens_nothing()
    {
        ServeScripted();
        var home = StartToHome();
        var opened = new List<string>();
        home.tasksWindow = new FakeWindow("tasks", opened);
        home.settingsWindow = new FakeWindow("settings", opened);
        home.profileWindow = new FakeWindow("profile", opened);
        home.ratingWindow = new FakeWindow("rating", opened);
        home.openBackpackWindow = new FakeWindow("backpack", opened);
        home.wayWindow = new FakeWindow("way", opened);

        // Each id closes the tasks window first, hence seven "-tasks" entries. Ids 1 to 5 then
        // open settings, profile, rating, backpack and way in that order; 0 and 6 open nothing.
        foreach (var id in new[] { 0, 1, 2, 3, 4, 5, 6 })
        {
            home.NavigateToTask(id);
        }

        Assert.Equal(["-tasks", "-tasks", "+settings", "-tasks", "+profile", "-tasks", "+rating", "-tasks", "+backpack", "-tasks", "+way", "-tasks"],
            opened);
    }

    [Fact]
    public void Backpacks_open_the_backpack_window_when_the_player_has_one_and_the_shop_otherwise()
    {
        ServeScripted();
        var home = StartToHome();
        var opened = new List<string>();
        home.openBackpackWindow = new FakeWindow("backpack", opened);
        home.shopWindow = new FakeWindow("shop", opened);

        home.BackpacksClick();
        // The scripted player starts with backpacks, so only this change to 0 sends the second
        // click to the shop.
        GameManager.Instance.model.user!.backpacks = 0;
        home.BackpacksClick();

        Assert.Equal(["+backpack", "+shop"], opened);
    }

    /// <summary>
    /// Writes "+name" on opening and "-name" on closing into a list shared by several fakes, so the
    /// order across windows can be checked. Inside this class the name hides the namespace's other
    /// FakeWindow, which implements IWindowControl.
    /// </summary>
    sealed class FakeWindow(string name, List<string> log) : IScreenWindow
    {
        public void OpenWindow() => log.Add("+" + name);

        public void CloseWindow() => log.Add("-" + name);
    }
}
