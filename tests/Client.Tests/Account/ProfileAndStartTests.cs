/*
 * Covers what survives a restart and what the profile and language windows send to the server.
 * Restart forgets the client's memory but keeps its files, so a kept session or a chosen language
 * must come back from disk. Results are checked on both sides: in the client's model or labels,
 * and by asking the server afresh. OnServer asks with the kept session, while OnDevice asks with
 * the device id for players who have not logged in.
 */
using System.Globalization;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Account;

/// <summary>The profile, the automatic login after a restart, the language switch and the first-start chooser.</summary>
public sealed class ProfileAndStartTests : AccountTest
{
    const string Email = "veteran@brigade.test";
    const string Pass = "trench-coat-42";

    ProfileWindowScript Profile => (ProfileWindowScript)Host.Find<HomeScene>()!.profileWindow!;

    [Fact]
    public void Registered_restarted_and_renamed_the_account_stays_the_same_one_on_the_server()
    {
        StartToHome();
        Send(register: true, Email, Pass);
        // Taken before the restart, so that the comparison at the end would expose a switch to
        // another player as well as a lost name.
        var gold = OnServer().gold;

        Restart();
        Assert.True(Game.hasSession());
        Assert.Equal(Email, Game.user!.login);
        Host.Click("Home/Menu/SettingsButton/Face");
        Assert.Equal(Email, Settings.myLogin!.Text);
        Host.PressKey(Key.Escape);

        Host.Click("Home/Menu/ProfileButton/Face");
        Assert.True(Profile.SceneObject.ActiveSelf);
        Profile.Name!.Text = "Сержант";
        Host.Click("Home/ProfileWindow/SaveAndCloseButton");
        // Waits for both conditions, since the window is to close by itself once the name is
        // saved.
        Await(() => !Profile.busy && !Profile.SceneObject.ActiveSelf, "the name saved and the window closed");
        var onServer = OnServer();
        Assert.Equal(("Сержант", Email, gold), (onServer.name, onServer.login, onServer.gold));
        Assert.Equal("Сержант", Game.user!.name);
        Assert.Equal("Сержант", Host.Find<HomeScene>()!.userStat!.Name!.Text);
    }

    [Fact]
    public void The_profile_opens_the_players_battle_history_over_itself()
    {
        StartToHome();
        Host.Click("Home/Menu/ProfileButton/Face");
        Host.Click("Home/ProfileWindow/Content/HistoryButton");
        var history = Host.Find<BattleHistoryWindow>();
        Assert.NotNull(history);
        Assert.True(history.SceneObject.ActiveSelf);
        Assert.Same(history.SceneObject, WindowStack.Of(history.SceneObject).Top!.SceneObject);
        // Esc closes the history first and leaves the profile open beneath it.
        Host.PressKey(Key.Escape);
        Assert.False(history.SceneObject.ActiveSelf);
        Assert.True(Profile.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_kept_session_the_server_has_ended_is_dropped_at_start_and_the_player_is_told()
    {
        StartToHome();
        Send(register: true, Email, Pass);
        // Read before the log-out, which drops the kept token. Putting it back afterwards leaves
        // the client with a token the server no longer accepts.
        var token = ModelServices.Default.SessionToken()!;
        Host.Click("Home/SettingsWindow/Content/Account/LogoutButton");
        Await(() => !Settings.busy, "the log-out");
        // As if the session had ended elsewhere while this installation still kept it.
        ModelServices.Default.KeepSession(token);

        var home = Restart();
        Assert.False(Game.hasSession());
        Assert.Equal("", Game.user!.login);
        // The player goes on without an account, so the message is the only sign that the session
        // was lost.
        Assert.True(home.errorMessage!.SceneObject.ActiveSelf);
        Assert.Equal(Loginer.SessionEndedText, home.errorMessage.text!.Text);
    }

    [Fact]
    public void The_profile_shows_the_record_and_a_name_the_server_refuses_keeps_the_old_one_and_says_why()
    {
        StartToHome();
        // The figures are set in the client's model before the window opens, so the labels can be
        // compared with known values without playing battles.
        var user = Game.user!;
        user.wins = 12;
        user.fails = 5;
        // 14399 seconds, one short of four hours: the label must show 3, so hours are cut off and
        // not rounded.
        user.totalTime = 3 * 3600 + 3599;
        user.exp = 250;
        user.needExp = 1000;
        Host.Click("Home/Menu/ProfileButton/Face");
        Assert.Equal(("Побед: 12", "Поражений: 5", "Часов в игре: 3"), (Label("Wins"), Label("Fails"), Label("Time")));
        // 250 of the 1000 points needed fill a quarter of the bar.
        Assert.Equal(0.25f, Profile.Level!.Value, 3);
        Assert.Equal(user.level.ToString(CultureInfo.InvariantCulture), Profile.LevelNumber!.Text);

        var old = user.name;
        // Direction controls only: nothing of it is a name once the server takes them out.
        Profile.Name!.Text = "\u202E\u202D";
        // Both characters are still in the field, so the client did not strip them and the name
        // really goes to the server to be refused.
        Assert.Equal(2, Profile.Name.Text.Length);
        Host.Click("Home/ProfileWindow/Content/NameRow/SaveButton");
        Await(() => !Profile.busy, "the refusal");
        Assert.Equal(ProfileWindowScript.NameRefusedText, Profile.status!.Text);
        Assert.Equal(old, Game.user!.name);
        // The refused input is replaced by the old name in the form the game displays it.
        Assert.Equal(PlayerName.Shown(Game, old), Profile.Name.Text);

        // The field holds no more than the server takes; an empty name sends nothing and save-and-close still closes.
        Profile.Name.Text = new string('я', 40);
        Assert.Equal(Brigade.Server.Game.GameService.MaxNameLength, Profile.Name.Text.Length);
        Profile.Name.Text = "   ";
        Host.Click("Home/ProfileWindow/SaveAndCloseButton");
        Host.Step(2);
        Assert.False(Profile.busy);
        Assert.False(Profile.SceneObject.ActiveSelf);
        // Asks the server itself, to show that neither the refused name nor the blank one was
        // stored.
        Assert.Equal(old, OnDevice().name);
    }

    /// <summary>
    /// The player as the server has it for this device. OnServer cannot be used without a login, as
    /// it requires a kept session token.
    /// </summary>
    User OnDevice() => Shell.ServerProbe.Hello(Server.GamePort, Game.deviceID);

    string Label(string name) => Host.Get<Label>("Home/ProfileWindow/Content/Stats/" + name).Text;

    [Fact]
    public void Switching_the_language_reloads_every_label_and_moves_the_marker()
    {
        StartToHome();
        Host.Click("Home/Menu/SettingsButton/Face");
        // A new player has chosen no language yet: no marker.
        Assert.Equal(-1, Game.user!.lang);
        Assert.DoesNotContain(Settings.selector, m => m.ActiveSelf);
        Host.Click("Home/SettingsWindow/Content/Languages/Lang1");
        Assert.True(Settings.busy);
        // The other languages are locked during the switch, so a second choice cannot overtake the
        // first.
        Assert.False(Settings.languageButtons[2].Interactable);
        Await(() => !Settings.busy, "the language switch");
        // Index 1 is English here, as in the server's answer and the labels below.
        Assert.Equal((false, true), (Settings.selector[0].ActiveSelf, Settings.selector[1].ActiveSelf));
        Assert.Equal(1, OnDevice().lang);
        Assert.Equal("Settings", Host.Get<Label>("Home/SettingsWindow/Title").Text);
        Assert.Equal("Log in", Host.Get<Label>("Home/SettingsWindow/Content/Account/LoginButton/Content/Caption").Text);
        // A window not open during the switch shows the new language too.
        Host.PressKey(Key.Escape);
        Host.Click("Home/Menu/ProfileButton/Face");
        Assert.Equal("Wins: 0", Label("Wins"));
        Assert.Equal("Profile", Host.Get<Label>("Home/ProfileWindow/Title").Text);
    }

    [Fact]
    public void The_first_start_chooser_stores_its_choice_only_once_the_server_has_the_language()
    {
        // Must be removed before the start, because the chooser opens on the home screen only
        // while no choice is stored.
        Host.Loop.Preferences.DeleteKey(HomeScene.LangKey);
        StartToHome();
        var chooser = (SettingsWindowScript)Host.Find<HomeScene>()!.startLangWindow!;
        Assert.True(chooser.SceneObject.ActiveSelf);
        // Only a language closes it.
        Host.PressKey(Key.Escape);
        Assert.True(chooser.SceneObject.ActiveSelf);

        Host.Click("Home/StartLangWindow/Content/Languages/Lang2");
        // Checked before the answer is awaited: were the key stored at the click, a failed switch
        // would leave the player with no chooser at the next start.
        Assert.False(Preferences.HasKey(HomeScene.LangKey));
        Await(() => !chooser.busy, "the language switch");
        Assert.True(Preferences.HasKey(HomeScene.LangKey));
        Assert.False(chooser.SceneObject.ActiveSelf);
        Assert.Equal(2, Game.user!.lang);
        Assert.Equal(2, OnDevice().lang);

        // Chosen once per installation.
        Restart();
        // The restart keeps the preference file, so the stored key alone must hold the chooser
        // back.
        Assert.False(((SettingsWindowScript)Host.Find<HomeScene>()!.startLangWindow!).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Only the language part counts, so both English regions give 1. German is not one of the
    /// game's languages and falls back to 0, the same index as Russian.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", 0)]
    [InlineData("en-US", 1)]
    [InlineData("en-GB", 1)]
    [InlineData("pl-PL", 2)]
    [InlineData("de-DE", 0)]
    [InlineData("", 0)]
    public void The_desktops_language_is_preselected_when_it_is_one_of_the_games(string culture, int lang) =>
        Assert.Equal(lang, SettingsWindowScript.DesktopLanguage(CultureInfo.GetCultureInfo(culture)));
}
