/*
 * Runs the shared helpers inside the headless game of ShellTest and compares what they give with
 * literal values. The countdown test is pure arithmetic, while the flip and translation tests step
 * the engine, since their effect appears only as frames pass. The label and reset tests call
 * ServeScripted before they touch GameManager, so a request would meet the scripted server. The
 * reset test changes static fields first, calls ClientState.Reset and then reads them back.
 */
using System.Numerics;
using Brigade.Client.Tests.Harness;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>The helpers every window shares: the countdown text, the card flip, the builder's translated labels, the state reset.</summary>
public sealed class SharedHelperTests : ShellTest
{
    /// <summary>
    /// 90000 seconds are 25 hours: the first two forms let the hours run past 24, the third splits
    /// off a day as 1.01:00:00. A negative value is clamped to 00:00:00 in all three forms, so the
    /// dashes stand for exactly zero and not for a time already past.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00", "--:--:--", "00:00:00")]
    [InlineData(59, "00:00:59", "00:00:59", "00:00:59")]
    [InlineData(3605, "01:00:05", "01:00:05", "01:00:05")]
    [InlineData(90000, "25:00:00", "25:00:00", "1.01:00:00")]
    [InlineData(360000 + 61, "100:01:01", "100:01:01", "4.04:01:01")]
    [InlineData(-1, "00:00:00", "00:00:00", "00:00:00")]
    public void A_countdown_reads_hours_past_a_day_and_the_empty_form_only_at_zero(long seconds, string plain, string orEmpty, string withDays)
    {
        Assert.Equal(plain, Countdown.Format(seconds));
        Assert.Equal(orEmpty, Countdown.FormatOrEmpty(seconds));
        Assert.Equal(withDays, Countdown.FormatWithDays(seconds));
    }

    [Fact]
    public void A_card_flips_over_its_edge_turning_once_at_the_narrowest_and_ends_at_its_own_scale()
    {
        var card = new SceneObject("Card");
        // A scale other than 1 tells a flip that restores the card's own size from one that ends
        // at full size.
        card.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var widthAtTurn = new List<float>();
        CardFlip.Flip(card.Transform, () => widthAtTurn.Add(card.Transform.LocalScale.X));

        // A quarter of the way the card is already narrower than 0.8 but not yet edge-on, so the
        // turn callback must not have run.
        Host.StepSeconds(CardFlip.Seconds / 4);
        Assert.InRange(card.Transform.LocalScale.X, 0.05f, 0.75f);
        Assert.Empty(widthAtTurn);
        // This brings the total to 1.25 durations, past the end of the flip, so a late or repeated
        // callback would show in the list.
        Host.StepSeconds(CardFlip.Seconds);

        Assert.Equal([0f], widthAtTurn);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), card.Transform.LocalScale);
    }

    [Fact]
    public void The_builder_translates_labels_and_titles_with_words_and_leaves_numbers_names_and_opted_out_texts_alone()
    {
        ServeScripted();
        var ui = Ui.Canvas("Screen");
        var words = ui.Label(ui.Root, "Закрыть", Theme.Body);
        var number = ui.Label(ui.Root, "137", Theme.Number);
        var empty = ui.Label(ui.Root, "", Theme.Body);
        var admin = ui.Label(ui.Root, "Редактор карт", Theme.Body, translate: false);
        var window = ui.Window("Window", (600, 400), "Объявление");
        var button = ui.Button(ui.Root, "Да", (0, 0));
        // The label hangs under the translating canvas but is made by the other builder: opting
        // out belongs to the builder, not to the parent.
        var untranslated = Ui.Canvas("Gallery", translate: false).Label(ui.Root, "Привет", Theme.Body);

        Assert.NotNull(words.SceneObject.GetComponent<TranslatorScript>());
        Assert.NotNull(window.Transform.Find("Title")!.SceneObject.GetComponent<TranslatorScript>());
        Assert.NotNull(button.Caption!.SceneObject.GetComponent<TranslatorScript>());
        Assert.All([number, empty, admin, untranslated], l => Assert.Null(l.SceneObject.GetComponent<TranslatorScript>()));
        // The builder's own translator is the one a layout asks for: a label never gets two.
        Assert.Same(words.SceneObject.GetComponent<TranslatorScript>(), Ui.Translator(words));
        // Asking for a translator adds one to a label that had none, so this must come after the
        // check that the number has none.
        Assert.Same(Ui.Translator(number), Ui.Translator(number));

        // In the player's language once the texts are there.
        var model = GameManager.Instance.model;
        model.user = new User { lang = 1 };
        // Translation takes two lookups: the base text gives the id 7, and that id gives "Close".
        model.langBase["Закрыть"] = 7;
        model.langData[7] = "Close";
        Host.Step(2);
        Assert.Equal("Close", words.Text);
        Assert.Equal("Редактор карт", admin.Text);
    }

    [Fact]
    public void One_reset_puts_every_class_level_field_back_as_a_new_process_has_it()
    {
        ServeScripted();
        var manager = GameManager.Instance;
        // Each field gets a value unlike its starting one, otherwise the comparison below would
        // pass without a reset. That is why needTasksShow alone among the flags is set to false.
        PreloaderScene.test = PreloaderScene.tutor = true;
        HomeScene.goldFight = true;
        HomeScene.needTasksShow = false;
        HomeScene.shownPost = "old news";
        NewLevelWindow.mastShow = true;
        BattleScene.freeBattle = true;
        GameModel.Model.connectionState = "lost";
        SteamPrice.price.Add("1.99");
        VideoAdsFacade.MakeShared();
        GameServer.isInUse = true;
        GameServer.Authorization = "device-9";

        ClientState.Reset();

        Assert.Equal((false, false, false, true, "", false, false, "", 0),
            (PreloaderScene.test, PreloaderScene.tutor, HomeScene.goldFight, HomeScene.needTasksShow, HomeScene.shownPost,
             NewLevelWindow.mastShow, BattleScene.freeBattle, GameModel.Model.connectionState, SteamPrice.price.Count));
        Assert.Null(VideoAdsFacade.shared);
        Assert.Equal((false, ""), (GameServer.isInUse, GameServer.Authorization));
        Assert.NotSame(manager, GameManager.Instance);
        Host.Step();
        // The old manager's start-up host is gone with it.
        Assert.False(manager.initer);
    }
}
