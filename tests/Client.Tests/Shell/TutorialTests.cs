using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>
/// The tutorial of a new player on the real server in-process: the taps on the overlay scene by scene, the
/// controls it lifts over the dimming and puts back, the steps the home screen and the deck screens take, the
/// model file written at every step, and a game started again in the middle.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class TutorialTests : TutorialOnServer
{
    const string Overlay = "Home/Tutorial";

    public TutorialTests()
        : base("brigade-tutorial-")
    {
    }

    /// <summary>The scene the model file on disk holds: what a game started again goes on from.</summary>
    static int Saved() => ModelFile.Read(Game.services)?.tutorialScene ?? int.MinValue;

    /// <summary>The tutorial put at a scene the way a game that stopped there comes back to it.</summary>
    void At(int scene)
    {
        Game.tutorialScene = scene;
        Tutorial.showState();
        Host.Step();
    }

    /// <summary>A tap on the overlay: on the dimming, or on the frame where the scene leaves the screen undimmed.</summary>
    void TapOverlay(int scene)
    {
        var dark = Host.Find($"{Overlay}/Dark")!;
        Host.Click(dark.ActiveInHierarchy ? $"{Overlay}/Dark" : $"{Overlay}/Content/Frame{scene}");
        Host.Step();
    }

    [Fact]
    public void A_new_player_meets_the_first_frame_over_the_dimmed_home_screen()
    {
        StartToHome();
        Assert.Equal(1, Game.getTutorialScene());
        Assert.True(Tutorial.SceneObject.ActiveInHierarchy);
        Assert.True(Host.Find($"{Overlay}/Content/Frame1")!.ActiveInHierarchy);
        Assert.False(Host.Find($"{Overlay}/Content/Frame2")!.ActiveInHierarchy);
        // The dimming takes the taps meant for the screen under it.
        Assert.Throws<InvalidOperationException>(() => Host.Click("Home/Menu/DeckButton"));
        Assert.Equal("1/36", Tutorial.progress!.Text);
    }

    /// <summary>Every scene's answer to a tap on the overlay: held, hidden over the battle, or moved on and written down.</summary>
    [Fact]
    public void Each_scene_ignores_hides_on_or_advances_with_a_tap_as_its_table_says()
    {
        int[] ignored = [5, 6, 10, 12, 16, 21, 23, 25, 26];
        int[] hiding = [27, 28];
        StartToHome();
        var wrong = new List<string>();
        for (int scene = 1; scene <= 36; scene++)
        {
            At(scene);
            TapOverlay(scene);
            var shown = Tutorial.SceneObject.ActiveSelf;
            var (expectedScene, expectedShown) = ignored.Contains(scene) ? (scene, true)
                : hiding.Contains(scene) ? (scene, false)
                : (scene + 1, scene < 36);
            if (Game.tutorialScene != expectedScene || shown != expectedShown)
                wrong.Add($"scene {scene}: went to {Game.tutorialScene} (shown {shown}), expected {expectedScene} (shown {expectedShown})");
            else if (expectedScene != scene && Saved() != expectedScene)
                wrong.Add($"scene {scene}: the model file holds {Saved()} after the step");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Passing_the_last_scene_saves_the_end_and_a_new_start_never_shows_the_tutorial_again()
    {
        StartToHome();
        At(36);
        TapOverlay(36);
        Assert.Equal((37, 37, false), (Game.tutorialScene, Saved(), Tutorial.SceneObject.ActiveSelf));

        ClientState.Reset();
        GameHarness.PointChannelAt(ServerAddress.Host, Harness.Server!.GamePort);
        StartToHome();
        Host.Step(2);
        Assert.Equal(37, Game.tutorialScene);
        Assert.False(Tutorial.SceneObject.ActiveSelf);
        Host.Click("Home/Menu/DeckButton");
        Assert.True(Host.Find<HomeScene>()!.deckSelectorWindow is DeckSelectorWindow { SceneObject.ActiveSelf: true });
    }

    [Fact]
    public void A_game_started_again_at_scene_20_goes_on_there_and_the_restart_goes_back_to_the_first_frame()
    {
        StartToHome();
        At(19);
        TapOverlay(19);
        Assert.Equal(20, Saved());

        // A new process on the same installation: the model file brings the player back to scene 20.
        ClientState.Reset();
        GameHarness.PointChannelAt(ServerAddress.Host, Harness.Server!.GamePort);
        StartToHome();
        Assert.Equal(20, Game.getTutorialScene());
        Assert.True(Host.Find($"{Overlay}/Content/Frame20")!.ActiveInHierarchy);
        Assert.Equal("20/36", Tutorial.progress!.Text);

        Tutorial.restart();
        Host.Step();
        Assert.Equal((1, 1), (Game.tutorialScene, Saved()));
        Assert.True(Host.Find($"{Overlay}/Content/Frame1")!.ActiveInHierarchy);
        Assert.False(Host.Find($"{Overlay}/Content/Frame20")!.ActiveInHierarchy);
    }

    /// <summary>A new installation of a player who stopped at scene 20 (no model file) goes on there: the server kept the scene.</summary>
    [Fact]
    public void A_new_installation_goes_on_at_the_scene_the_server_kept()
    {
        StartToHome();
        At(19);
        TapOverlay(19);
        Harness.StepUntil(() => !GameServer.isInUse && Game.user!.tutorialScene == 20, "the scene kept on the server");
        Assert.Equal(20, Stored().tutorialScene);

        var file = ModelFile.PathIn(Game.services.DataFolder());
        ClientState.Reset();
        File.Delete(file);
        GameHarness.PointChannelAt(ServerAddress.Host, Harness.Server!.GamePort);
        StartToHome();
        Assert.Equal((20, 20), (Game.getTutorialScene(), Saved()));
        Assert.True(Host.Get($"{Overlay}/Content/Frame20").ActiveSelf);
    }

    /// <summary>
    /// Scenes 5 to 7 as a player plays them: the deck tile lifted, the selector opened from it, the first deck's
    /// edit button lifted in its turn, the editor opened from that; each control back in its own place afterwards.
    /// </summary>
    [Fact]
    public void The_deck_tile_and_the_edit_button_are_lifted_in_turn_and_put_back_where_they_were()
    {
        var home = StartToHome();
        var menu = Host.Find("Home/Menu")!.Transform;
        var deckIndex = Host.Find("Home/Menu/DeckButton")!.Transform.GetSiblingIndex();
        At(5);
        var deck = Host.Find($"{Overlay}/Content/Lifted/DeckButton");
        Assert.NotNull(deck);
        // Its row keeps a stand-in, so the tiles beside it stay where they were.
        Assert.Equal("DeckButtonPlace", menu.GetChild(deckIndex).Name);

        Host.Click($"{Overlay}/Content/Lifted/DeckButton/Face");
        Host.Step();
        Assert.Equal((6, 6), (Game.tutorialScene, Saved()));
        Assert.True(home.deckSelectorWindow is DeckSelectorWindow { SceneObject.ActiveSelf: true });
        Assert.Same(menu, deck!.Transform.Parent);
        Assert.Equal(deckIndex, deck.Transform.GetSiblingIndex());
        Assert.Null(Host.Find("Home/Menu/DeckButtonPlace"));

        var edit = Host.Find($"{Overlay}/Content/Lifted/EditButton");
        Assert.NotNull(edit);
        Host.Click($"{Overlay}/Content/Lifted/EditButton");
        Harness.StepUntil(() => Game.tutorialScene == 7 && !GameServer.isInUse, "the deck editor's step");
        Host.Step();
        Assert.Equal(7, Saved());
        Assert.Equal("Deck0", edit!.Transform.Parent!.Name);
        Assert.Null(Host.Find($"{Overlay}/Content/Lifted/EditButton"));
        // Over the editor the frame stands along the top; the deck row it speaks of is lifted above the dimming.
        Assert.True(Host.Find($"{Overlay}/Dark")!.ActiveInHierarchy);
        Assert.True(Host.Find($"{Overlay}/Content/Frame7")!.ActiveInHierarchy);
        Assert.NotNull(Host.Find($"{Overlay}/Content/Lifted/DeckRow"));
    }

    [Fact]
    public void Closing_the_selector_at_its_scene_lifts_the_deck_tile_again_so_the_player_is_never_shut_out()
    {
        var home = StartToHome();
        At(5);
        Host.Click($"{Overlay}/Content/Lifted/DeckButton/Face");
        Host.Step();
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(home.deckSelectorWindow is DeckSelectorWindow { SceneObject.ActiveSelf: true });
        Assert.Equal(6, Game.tutorialScene);
        Assert.NotNull(Host.Find($"{Overlay}/Content/Lifted/DeckButton"));
        Host.Click($"{Overlay}/Content/Lifted/DeckButton/Face");
        Host.Step();
        Assert.True(home.deckSelectorWindow is DeckSelectorWindow { SceneObject.ActiveSelf: true });
        Assert.NotNull(Host.Find($"{Overlay}/Content/Lifted/EditButton"));
    }

    [Fact]
    public void A_window_the_scene_did_not_ask_for_comes_first_and_the_frame_returns_when_it_closes()
    {
        var home = StartToHome();
        At(2);
        home.AskQuit();
        Host.Step(2);
        Assert.False(Host.Find($"{Overlay}/Content")!.ActiveSelf);
        Assert.False(Host.Find($"{Overlay}/Dark")!.ActiveSelf);
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.True(Host.Find($"{Overlay}/Content/Frame2")!.ActiveInHierarchy);
        Assert.True(Host.Find($"{Overlay}/Dark")!.ActiveInHierarchy);
        Assert.Equal(2, Game.tutorialScene);
    }

    [Fact]
    public void A_player_of_level_two_loses_the_overlay_with_every_lifted_control_back_in_place()
    {
        StartToHome();
        var menu = Host.Find("Home/Menu")!.Transform;
        var tasks = Host.Find("Home/Menu/TasksButton")!.Transform;
        var index = tasks.GetSiblingIndex();
        At(32);
        Assert.NotSame(menu, tasks.Parent);

        Game.user!.level = 2;
        Tutorial.Click();
        Host.Step(2);
        Assert.Same(menu, tasks.Parent);
        Assert.Equal(index, tasks.GetSiblingIndex());
        Assert.Null(Host.Find(Overlay));
        Assert.Equal(32, Game.tutorialScene);
    }
    /// <summary>
    /// Scenes 10 to 12 in the card window: opening a card moves on and turns to its upgrade; a player without
    /// the gold for the upgrade is taken past the upgrade's steps instead of being held at one that cannot end.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 12)]
    [InlineData(0, 15)]
    public void Opening_a_card_moves_on_to_its_upgrade_which_is_passed_over_without_the_gold(int gold, int reached)
    {
        var home = StartToHome();
        home.OpenDeckSelectorWindow();
        var editor = Tutorial.selectCardWindow!;
        editor.OpenWindow();
        Harness.StepUntil(() => !GameServer.isInUse, "the deck editor's rows");
        var cards = Tutorial.cardsUpgrade!;
        At(10);
        TapOverlay(10);
        Assert.Equal(10, Game.tutorialScene);

        cards.OpenWindow(DeckPart.cards, 1, editor);
        Host.Step();
        Assert.Equal((11, 11), (Game.tutorialScene, Saved()));
        Assert.True(cards.DescriptionWithUpgrade!.ActiveSelf);

        Game.user!.gold = gold;
        TapOverlay(11);
        Assert.Equal((reached, reached), (Game.tutorialScene, Saved()));
        Assert.True(Host.Find($"{Overlay}/Content/Frame{reached}")!.ActiveInHierarchy);
    }
    [Fact]
    public void Skipping_asks_first_and_then_ends_the_tutorial_for_good_with_the_lifted_tile_back()
    {
        StartToHome();
        At(5);
        Host.Click($"{Overlay}/Content/Frame5/SkipPlace/SkipButton");
        Host.Step();
        Assert.True(Host.Find($"{Overlay}/Content/SkipAsk")!.ActiveInHierarchy);
        Host.Click($"{Overlay}/Content/SkipAsk/ContinueButton");
        Host.Step();
        Assert.Equal((5, true), (Game.tutorialScene, Tutorial.SceneObject.ActiveSelf));
        Assert.False(Host.Find($"{Overlay}/Content/SkipAsk")!.ActiveSelf);

        Host.Click($"{Overlay}/Content/Frame5/SkipPlace/SkipButton");
        Host.Step();
        Host.Click($"{Overlay}/Content/SkipAsk/ConfirmSkipButton");
        Host.Step();
        Assert.Equal((37, 37, false), (Game.tutorialScene, Saved(), Tutorial.SceneObject.ActiveSelf));
        Assert.NotNull(Host.Find("Home/Menu/DeckButton"));
    }
    /// <summary>The player's record as the server keeps it, asked on a connection of its own.</summary>
    User Stored()
    {
        using var link = new FixtureLink("127.0.0.1", Harness.Server!.GamePort, Game.deviceID);
        return Brigade.Wire.Json.WireJson.ParseOrNull<User>(link.Ask("hello")) ?? throw new InvalidOperationException("no record");
    }

    /// <summary>
    /// A new player's way from the first frame into the card window, by taps and the controls the frames lift:
    /// the upgrade either happens on the server or, without the gold, is passed over.
    /// </summary>
    [Fact]
    public void A_new_player_goes_from_the_first_frame_to_the_card_window_and_the_server_holds_what_was_done()
    {
        var home = StartToHome();
        for (int scene = 1; scene <= 3; scene++)
            TapOverlay(scene);
        Assert.Equal(4, Game.tutorialScene);
        TapOverlay(4);
        Host.Click($"{Overlay}/Content/Lifted/DeckButton/Face");
        Host.Step();
        Host.Click($"{Overlay}/Content/Lifted/EditButton");
        Harness.StepUntil(() => Game.tutorialScene == 7 && !GameServer.isInUse, "the deck editor");
        Host.Step();
        for (int scene = 7; scene <= 9; scene++)
            TapOverlay(scene);
        Assert.Equal(10, Game.tutorialScene);

        var cards = Tutorial.cardsUpgrade!;
        cards.OpenWindow(DeckPart.cards, 1, Tutorial.selectCardWindow);
        Host.Step();
        TapOverlay(11);
        if (Game.tutorialScene == 12)
        {
            var before = Stored().decks[0].cards[1].level;
            cards.UpgradeLevel();
            Harness.StepUntil(() => !cards.Busy && !GameServer.isInUse, "the upgrade");
            Host.Step();
            Assert.Equal((13, 13), (Game.tutorialScene, Saved()));
            Assert.Equal(before + 1, Stored().decks[0].cards[1].level);
        }
        else
        {
            Assert.Equal((15, 15), (Game.tutorialScene, Saved()));
            Assert.False(cards.CanUpgradeNow());
        }
        Assert.True(home.deckSelectorWindow is DeckSelectorWindow);
    }
    /// <summary>
    /// The last frame's gift: the server gives it once, its window comes in front of the frame, and leaving it
    /// however the player likes ends the tutorial, written down, even though the gift lifts the player a level.
    /// </summary>
    [Fact]
    public void The_last_frames_gift_reaches_the_server_and_leaving_it_ends_the_tutorial()
    {
        StartToHome();
        At(36);
        Host.Click($"{Overlay}/Content/Frame36/Action");
        var pack = Tutorial.tutorialBackpack!;
        Harness.StepUntil(() => !pack.blocked && !GameServer.isInUse, "the gift backpack");
        Host.Step(2);
        Assert.False(Host.Find($"{Overlay}/Content")!.ActiveSelf);
        Assert.Equal(36, Game.tutorialScene);
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.Equal((37, 37), (Game.tutorialScene, Saved()));
        Assert.True(Stored().tutorualGiftTaken);
        Assert.True(Host.Find(Overlay) is not { ActiveSelf: true });
    }
    /// <summary>The names of the controls lifted above the dimming now, in the order they were lifted.</summary>
    string Raised()
    {
        var lifted = Host.Get($"{Overlay}/Content/Lifted").Transform;
        return string.Join(" ", Enumerable.Range(0, lifted.ChildCount).Select(i => lifted.GetChild(i).Name));
    }

    /// <summary>
    /// The deck editor's and the card window's scenes, each with the editor open (and the card window where the
    /// scene is played in it): what is lifted above the dimming, whether the card window stays, and the save button.
    /// </summary>
    [Theory]
    [InlineData(7, "DeckRow", false)]
    [InlineData(8, "Reserve LeftButton RightButton", false)]
    [InlineData(9, "Slot0", false)]
    [InlineData(10, "Slot0", false)]
    [InlineData(11, "Levels", true)]
    [InlineData(12, "Level2Button Level3Button", true)]
    [InlineData(13, "Levels", true)]
    [InlineData(14, "Reserve LeftButton RightButton", false)]
    [InlineData(15, "Reserve LeftButton RightButton", false)]
    [InlineData(16, "Reserve LeftButton RightButton", false)]
    [InlineData(17, "SellButton", true)]
    [InlineData(18, "", false)]
    [InlineData(19, "DeckRow", false)]
    [InlineData(20, "DeckRow", false)]
    [InlineData(21, "DeckRow Reserve LeftButton RightButton", false)]
    [InlineData(22, "DeckRow", false)]
    [InlineData(23, "SaveButton", false)]
    public void Each_editor_scene_lifts_what_it_speaks_of_above_the_dimming(int scene, string raised, bool cardWindow)
    {
        var home = StartToHome();
        Game.user!.gold = 1_000_000;
        Game.tutorialScene = scene;
        home.OpenDeckSelectorWindow();
        var editor = Tutorial.selectCardWindow!;
        editor.OpenWindow();
        Harness.StepUntil(() => !GameServer.isInUse, "the deck editor's rows");
        var cards = Tutorial.cardsUpgrade!;
        if (TutorialSteps.InCardWindow(scene))
            cards.OpenWindow(scene == 17 ? DeckPart.reserve : DeckPart.cards, scene == 17 ? 0 : 1, editor);
        At(scene);
        Host.Step();

        Assert.Equal(scene, Game.tutorialScene);
        Assert.Equal(raised, Raised());
        Assert.True(Host.Get($"{Overlay}/Dark").ActiveInHierarchy);
        Assert.True(Host.Get($"{Overlay}/Content/Frame{scene}").ActiveInHierarchy);
        Assert.Equal(cardWindow, cards.IsOpen);
        // The save button only at the scene that asks for it; elsewhere it is out of reach.
        if (scene == 23)
            Assert.True(editor.saveButton!.SceneObject.ActiveInHierarchy);
        else
            Assert.Throws<InvalidOperationException>(() => Host.Click(editor.saveButton!.SceneObject));
        // What is not lifted is out of the player's reach under the dimming.
        Assert.Throws<InvalidOperationException>(() => Host.Click("Home/SelectCardWindow/CancelButton"));

        // Every lifted control goes back to its own window when the tutorial lets go.
        Tutorial.Skip();
        Host.Step();
        Assert.Equal("", Raised());
        Assert.True(editor.saveButton!.SceneObject.ActiveSelf);
        Assert.NotNull(editor.Transform.Find("DeckRow/Slot0"));
        Assert.NotNull(editor.Transform.Find("Reserve"));
        Assert.NotNull(cards.Transform.Find("ActionTypes/Buttons/SellButton"));
        Assert.NotNull(cards.Transform.Find("DescriptionWithUpgrade/Levels/Level2/Level2Button"));
    }

    /// <summary>
    /// A scene that waits for a window the player closed (or that a game started again does not have open) lifts
    /// the way back in: the deck tile, then the edit button; in the editor, the card to open again, which returns
    /// to the upgrade; the scene itself is kept.
    /// </summary>
    [Fact]
    public void An_editor_scene_without_its_window_lifts_the_way_back_in_and_the_scene_goes_on_there()
    {
        var home = StartToHome();
        Game.user!.gold = 1_000_000;
        At(12);
        Assert.Equal("DeckButton", Raised());
        Host.Click($"{Overlay}/Content/Lifted/DeckButton/Face");
        Host.Step(2);
        Assert.Equal("EditButton", Raised());
        Host.Click($"{Overlay}/Content/Lifted/EditButton");
        Harness.StepUntil(() => !GameServer.isInUse, "the deck editor");
        Host.Step(2);
        Assert.Equal("Slot0", Raised());
        Host.Click($"{Overlay}/Content/Lifted/Slot0/Card");
        Host.StepSeconds(SelectCardWindow.DoubleClickTime + 0.2f);
        Host.Step(2);
        var cards = Tutorial.cardsUpgrade!;
        Assert.True(cards.IsOpen && cards.DescriptionWithUpgrade!.ActiveSelf);
        Assert.Equal("Level2Button Level3Button", Raised());

        // Closed from the keyboard in the middle of the scene: the card is lifted again.
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(cards.IsOpen);
        Assert.Equal("Slot0", Raised());
        Assert.Equal(12, Game.tutorialScene);
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(Tutorial.selectCardWindow!.IsOpen);
        Assert.Equal("EditButton", Raised());
        Assert.True(home.deckSelectorWindow is DeckSelectorWindow { SceneObject.ActiveSelf: true });
    }

    /// <summary>
    /// A first-level player who skipped the tutorial plays it again from the settings, after one question, in
    /// a game started again too; the overlay is there to start over, the settings out of its way.
    /// </summary>
    [Fact]
    public void A_player_who_skipped_plays_the_tutorial_again_from_the_settings_after_one_question()
    {
        StartToHome();
        At(3);
        Tutorial.Skip();
        Host.Step();
        ClientState.Reset();
        GameHarness.PointChannelAt(ServerAddress.Host, Harness.Server!.GamePort);
        var home = StartToHome();
        Assert.Equal((37, false), (Game.tutorialScene, Tutorial.SceneObject.ActiveSelf));

        Host.Click("Home/Menu/SettingsButton");
        Host.Step(2);
        const string Button = "Home/SettingsWindow/Content/TutorialReplayButton";
        Assert.True(Host.Get(Button).ActiveInHierarchy);
        Host.Click(Button);
        Host.Step();
        Host.Click($"Home/{TutorialReplayLayout.QuestionName}/NoButton");
        Host.Step();
        Assert.Equal((37, 37), (Game.tutorialScene, Saved()));
        Assert.False(Tutorial.SceneObject.ActiveSelf);

        Host.Click(Button);
        Host.Step();
        Host.Click($"Home/{TutorialReplayLayout.QuestionName}/YesButton");
        Host.Step(2);
        Assert.Equal((1, 1), (Game.tutorialScene, Saved()));
        Assert.False(home.settingsWindow is SettingsWindowScript { SceneObject.ActiveSelf: true });
        Assert.True(Host.Get($"{Overlay}/Content/Frame1").ActiveInHierarchy);
        Assert.True(Host.Get($"{Overlay}/Dark").ActiveInHierarchy);
        TapOverlay(1);
        Assert.Equal(2, Game.tutorialScene);
    }

    [Fact]
    public void A_player_of_the_second_level_is_not_offered_the_tutorial_again()
    {
        var home = StartToHome();
        At(37);
        Game.user!.level = 2;
        home.OpenSettingsWindow();
        Host.Step(2);
        Assert.False(Host.Get("Home/SettingsWindow/Content/TutorialReplayButton").ActiveSelf);
        var replay = Host.Get<TutorialReplay>("Home/SettingsWindow");
        replay.Ask();
        replay.Replay();
        Host.Step();
        Assert.Equal(37, Game.tutorialScene);
        Assert.False(Host.Get($"Home/{TutorialReplayLayout.QuestionName}").ActiveSelf);
    }

    [Fact]
    public void Every_base_text_of_the_overlay_is_in_the_table_with_english_and_polish()
    {
        StartToHome();
        var table = Brigade.Server.Game.GameContent.BuiltInTexts().Texts.ToDictionary(t => t[0], t => t);
        var texts = Host.Get(Overlay).GetComponentsInChildren<TranslatorScript>(includeInactive: true)
            .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? "")
            .Where(t => t.Any(char.IsLetter))
            .Distinct()
            .ToList();
        // Every frame's words, its control and the skip question are among them.
        Assert.True(texts.Count >= 36 + 5, $"only {texts.Count} texts under the overlay");
        var missing = texts.Where(t => !table.TryGetValue(t, out var row) || row.Length < 3 || row[1].Length == 0 || row[2].Length == 0).ToList();
        Assert.True(missing.Count == 0, "not in the table in three languages: " + string.Join(" | ", missing));
    }
    /// <summary>
    /// Scenes 25 to 27 across the scenes they are played in: the lifted campaign button goes straight to the
    /// first campaign, whose map moves the tutorial on and shows its frame; the battle moves it on at its entry,
    /// holds the surrender, and its frame is hidden by a tap without the scene changing.
    /// </summary>
    [Fact]
    public void The_campaign_button_leads_to_the_map_and_the_battle_each_with_its_own_frame()
    {
        StartToHome();
        At(25);
        Host.Click($"{Overlay}/Content/Lifted/CampaignButton");
        Harness.StepUntil(() => Host.ActiveScene.Name == SceneTable.Campaign && Host.Find<CampaignScene>() is not null && !GameServer.isInUse, "the campaign map");
        Host.Step(2);
        Assert.Equal((26, 26), (Game.tutorialScene, Saved()));
        Assert.True(Host.Get("Campaign/Tutorial/Content/Frame26").ActiveInHierarchy);
        // The map stays the player's: nothing dims it.
        Assert.False(Host.Get("Campaign/Tutorial/Dark").ActiveInHierarchy);

        Host.Click("Campaign/AreaInfo/BattleButton");
        Harness.StepUntil(() => Host.ActiveScene.Name == SceneTable.Battle && Game.tutorialScene == 27, "the tutorial's battle");
        Host.Step(2);
        var battle = Host.Find<BattleScene>()!;
        Assert.Equal(27, Saved());
        Assert.True(Host.Get("Battle/Tutorial/Content/Frame27").ActiveInHierarchy);
        Assert.False(battle.surrenderButton!.ActiveSelf);
        Host.Click("Battle/Tutorial/Dark");
        Host.Step();
        Assert.Equal(27, Game.tutorialScene);
        Assert.False(Host.Get("Battle/Tutorial").ActiveSelf);
    }
}
