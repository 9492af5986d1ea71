using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>
/// A new player's whole tutorial, played by clicks on the controls each frame lifts, against the real server
/// in-process: from the first frame through the deck editor, the card window, the campaign and its battle to
/// the last frame's gift; then the server's record holds every step's outcome and a new start shows no overlay.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class TutorialWalkTests : TutorialOnServer
{
    const string Overlay = "Home/Tutorial";
    const string Lifted = Overlay + "/Content/Lifted";

    public TutorialWalkTests()
        : base("brigade-tutorial-walk-")
    {
    }

    User Stored()
    {
        using var link = new FixtureLink("127.0.0.1", Harness.Server!.GamePort, Game.deviceID);
        return Brigade.Wire.Json.WireJson.ParseOrNull<User>(link.Ask("hello")) ?? throw new InvalidOperationException("no record");
    }

    static int Saved() => ModelFile.Read(Game.services)?.tutorialScene ?? int.MinValue;

    void Idle(string what) => Harness.StepUntil(() => !GameServer.isInUse && Tutorial is { } t && !(t.selectCardWindow?.Busy ?? false) && !(t.cardsUpgrade?.Busy ?? false), what);

    /// <summary>A tap on the dimming; the click fails if anything else takes the pointer there.</summary>
    void TapDark(int scene)
    {
        Assert.Equal(scene, Game.getTutorialScene());
        Assert.True(Host.Get($"{Overlay}/Content/Frame{scene}").ActiveInHierarchy, $"frame {scene} on screen");
        Host.Click($"{Overlay}/Dark");
        Host.Step();
        Assert.Equal(scene + 1, Game.getTutorialScene());
    }

    /// <summary>A card tap in the editor: it opens the card (or moves the tutorial on) once no second tap follows.</summary>
    void TapCard(SceneObject card)
    {
        Host.Click(card);
        Host.StepSeconds(SelectCardWindow.DoubleClickTime + 0.2f);
        Host.Step();
    }

    void Expect(int scene, string why)
    {
        Harness.StepUntil(() => Game.getTutorialScene() == scene, why);
        Host.Step(2);
        Assert.True(Host.Get($"{Overlay}/Content/Frame{scene}").ActiveSelf, $"frame {scene} chosen");
        Assert.Equal(scene, Saved());
    }

    [Fact]
    public void A_new_player_plays_the_whole_tutorial_by_its_controls_and_the_server_keeps_every_outcome()
    {
        var home = StartToHome();
        var start = Stored();
        Assert.Equal(1, start.level);
        var editor = Tutorial.selectCardWindow!;
        var cards = Tutorial.cardsUpgrade!;

        // 1 to 4: taps over the dimmed home screen; 5: the lifted deck tile; 6: the selector's edit button.
        for (int scene = 1; scene <= 4; scene++)
            TapDark(scene);
        Host.Click($"{Lifted}/DeckButton/Face");
        Expect(6, "the deck selector");
        Host.Click($"{Lifted}/EditButton");
        Idle("the deck editor");
        Expect(7, "the deck editor");

        // 7 to 9: the deck row, the reserve, the first card lifted in turn; the rest of the editor out of reach.
        Assert.Throws<InvalidOperationException>(() => Host.Click(editor.saveButton!.SceneObject));
        TapDark(7);
        Assert.NotNull(Host.Find($"{Lifted}/Reserve"));
        TapDark(8);
        TapDark(9);

        // 10: the first deck card opens the card window on its levels.
        var first = editor.mixerPH[0].tile!.SceneObject;
        var upgraded = editor.cards!.cards[0];
        var upgradedId = upgraded.id;
        TapCard(first);
        Expect(11, "the card window");
        Assert.True(cards.DescriptionWithUpgrade!.ActiveSelf);
        Assert.NotNull(Host.Find($"{Lifted}/Levels"));
        Assert.True(cards.CanUpgradeNow(), "a new player has the gold for the first upgrade");
        TapDark(11);

        // 12: the lifted upgrade button, on the server.
        Host.Click($"{Lifted}/Level2Button");
        Idle("the upgrade");
        Expect(13, "the upgrade's result");
        Assert.Equal(2, Stored().decks[0].cards[1].level);
        TapDark(13);
        // 14: the card window closes; the reserve is shown.
        Assert.False(cards.IsOpen);
        Assert.Null(Host.Find($"{Lifted}/Levels"));
        TapDark(14);
        TapDark(15);

        // 16: a reserve card opens; 17: its sale, asked first, confirmed on the server.
        var reserveBefore = Stored().decks[0].reserve.Count;
        var goldBefore = Stored().gold;
        TapCard(editor.reserveList!.RowOf(0)!);
        Expect(17, "the reserve card's window");
        Host.Click($"{Lifted}/SellButton");
        Host.Step(2);
        Host.Click(cards.sellAsk!.Transform.Find("YesButton")!.SceneObject);
        Idle("the sale");
        Expect(18, "the sale's result");
        Assert.Equal(reserveBefore - 1, Stored().decks[0].reserve.Count);
        Assert.True(Stored().gold > goldBefore);
        // The sale's result is read first; the frame comes back when it is closed.
        if (cards.sellResultWindow is { ActiveSelf: true } result)
        {
            Assert.False(Host.Get($"{Overlay}/Content").ActiveSelf);
            Host.Click(result.Transform.Find("OkButton")!.SceneObject);
            Host.Step(2);
        }
        TapDark(18);
        TapDark(19);
        TapDark(20);

        // 21: a reserve card dragged into the deck row's first place.
        var moved = editor.cards!.reserve[0];
        Host.DragAt(Host.ScreenPointOf(editor.reserveList!.RowOf(0)!), Host.ScreenPointOf(editor.mixerPH[0].SceneObject), steps: 8);
        Host.Step(2);
        Expect(22, "the card moved into the deck");
        Assert.Contains(moved, editor.cards!.cards);
        TapDark(22);

        // 23: the lifted save button saves without the question and closes the editor and the selector.
        Host.Click($"{Lifted}/SaveButton");
        Idle("the save");
        Expect(24, "the saved deck");
        Assert.False(editor.IsOpen);
        Assert.False(home.deckSelectorWindow is DeckSelectorWindow { SceneObject.ActiveSelf: true });
        var saved = Stored().decks[0];
        Assert.Equal(GameModel.Model.toJSON(editor.cards!.ToDeck()), GameModel.Model.toJSON(saved));
        Assert.Contains(saved.cards, c => c.id == moved.id && c.level == moved.level);
        Assert.Contains(saved.cards.Concat(saved.reserve), c => c.id == upgradedId && c.level == 2);
        Assert.True(editor.saveButton!.SceneObject.ActiveSelf, "the save button is back after the editor's scenes");
        TapDark(24);

        // 25 to 28: the campaign button to the first campaign, its battle, won, and home again.
        var wins = Stored().wins;
        Host.Click($"{Lifted}/CampaignButton");
        Harness.StepUntil(() => Host.ActiveScene.Name == SceneTable.Campaign && Host.Find<CampaignScene>() is not null && !GameServer.isInUse && Game.tutorialScene == 26, "the campaign map");
        Host.Step(2);
        Host.Click("Campaign/AreaInfo/BattleButton");
        Harness.StepUntil(() => Host.ActiveScene.Name == SceneTable.Battle && Game.tutorialScene == 27, "the tutorial's battle");
        Host.Step(2);
        Host.Click("Battle/Tutorial/Dark");
        var battle = Host.Find<BattleScene>()!;
        battle.AccelerateHandler();
        Harness.StepUntil(() => battle.WinWindow!.ActiveSelf || battle.FailWindow!.ActiveSelf, "the battle's result");
        Assert.True(battle.WinWindow!.ActiveSelf, "the tutorial's battle is won");
        Assert.Equal(28, Game.tutorialScene);
        Host.Step(2);
        if (Host.Find("Battle/Tutorial") is { ActiveSelf: true })
            Host.Click("Battle/Tutorial/Dark");
        Host.Click("Battle/Results/RewardWindow/CollectButton");
        Harness.StepUntil(() => Host.ActiveScene.Name == SceneTable.Home && Host.Find<HomeScene>() is { } h && h.tutorialWindow is TutorialScript { SceneObject.ActiveSelf: true }, "home again");
        Idle("the home screen's requests");
        Expect(29, "the home screen after the battle");
        var afterBattle = Stored();
        Assert.Equal(wins + 1, afterBattle.wins);
        Assert.Equal(1, afterBattle.level);
        Assert.True(afterBattle.campaigns is { Count: > 0 } c && c[0][0][0] >= 1, "the battle's stars on the first area");

        // 29 to 35: the lifted rating, clan and tasks tiles; 34 offers the starter pack.
        for (int scene = 29; scene <= 33; scene++)
            TapDark(scene);
        Assert.True(Host.Get($"{Overlay}/Content/Frame34/Action").ActiveInHierarchy);
        var offer = Host.Find<HomeScene>()!.buyStarterPackWindow;
        Host.Click($"{Overlay}/Content/Frame34/Action");
        Host.Step(2);
        Assert.True(offer is { } o && ((SceneComponent)o).SceneObject.ActiveSelf, "the starter pack's window");
        Host.PressKey(Key.Escape);
        Host.Step(2);
        TapDark(34);
        TapDark(35);

        // 36: the gift backpack, which ends the tutorial.
        Host.Click($"{Overlay}/Content/Frame36/Action");
        var pack = Tutorial.tutorialBackpack!;
        Harness.StepUntil(() => !pack.blocked && !GameServer.isInUse, "the gift backpack");
        Host.Step(2);
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.Equal((37, 37), (Game.tutorialScene, Saved()));
        var end = Stored();
        Assert.True(end.tutorualGiftTaken);
        Assert.True(end.decks[0].cards.Count + end.decks[0].reserve.Count > saved.cards.Count + saved.reserve.Count, "the gift's cards");

        // A new start of the same installation: no overlay, the home screen is the player's.
        ClientState.Reset();
        GameHarness.PointChannelAt(ServerAddress.Host, Harness.Server!.GamePort);
        StartToHome();
        Host.Step(2);
        Assert.True(Host.Find(Overlay) is not { ActiveSelf: true });
        Host.Click("Home/Menu/DeckButton");
        Assert.True(Host.Find<HomeScene>()!.deckSelectorWindow is DeckSelectorWindow { SceneObject.ActiveSelf: true });
    }
}
