/*
 * Checks how texts travel from the language tables onto labels. TextTableTests uses a bare model
 * from ModelWorld: the base table turns an authored text into a number, the language table turns
 * that number into a translation, and TranslatorScript.Fill puts the numbers in.
 * TranslatorScriptTests runs a GameManager on a headless host against a scripted server, seeds
 * both tables by hand and reads the labels after stepping frames. The host, the manager and its
 * model are shared by that class's helpers and tests, and a test decides with Step when a frame
 * passes.
 */
using Brigade.Client.Tests.Harness;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class TextTableTests : IDisposable
{
    readonly ModelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_repeated_base_text_keeps_the_number_of_its_first_occurrence()
    {
        var model = _world.NewModel();
        // The version entry is not a text, so looking up its value 3 gives -1, as for an unknown
        // text. Document order decides between duplicates, not the smaller number: 4 comes before
        // 2 and wins, which leaves two entries.
        model.loadLangBase("""{"version":"3","4":"Играть","2":"Играть","9":"Выход"}""");
        Assert.Equal((4, 9, -1, -1), (model.getTextId("Играть"), model.getTextId("Выход"), model.getTextId("3"), model.getTextId("Нет")));
        Assert.Equal(2, model.langBase.Count);
        // An empty table clears the base texts instead of being refused as malformed.
        model.loadLangBase("");
        Assert.Empty(model.langBase);
    }

    [Fact]
    public void A_language_table_sets_its_version_and_refreshes_every_label()
    {
        var model = _world.NewModel();
        model.loadLang(1, """{"4":"Play","version":"12","9":"Exit"}""");
        Assert.Equal((12, "Play", true, false, 1), (model.currentLangVersion, model.getText(4), model.haveText(9), model.haveText(5), _world.Refreshes));
        // An empty table drops the translations but triggers no refresh, so the count stays at 1.
        model.loadLang(1, "");
        Assert.Equal((0, 1), (model.langData.Count, _world.Refreshes));
    }

    /// <summary>
    /// The four inputs are a key that is not a number, a value that is not a string, an array at
    /// the root and text that is not JSON. Loading must fail without changing either table; the
    /// single refresh comes from the valid loadLang.
    /// </summary>
    [Theory]
    [InlineData("""{"x":"Play"}""")]
    [InlineData("""{"1":["Play"]}""")]
    [InlineData("""["Play"]""")]
    [InlineData("Play")]
    public void A_table_that_is_not_one_leaves_the_loaded_tables_alone(string table)
    {
        var model = _world.NewModel();
        model.loadLangBase("""{"1":"Да"}""");
        model.loadLang(0, """{"1":"Yes"}""");
        Assert.Throws<ProtocolException>(() => model.loadLangBase(table));
        Assert.Throws<ProtocolException>(() => model.loadLang(0, table));
        Assert.Equal((1, "Yes", 1), (model.getTextId("Да"), model.getText(1), _world.Refreshes));
    }

    /// <summary>
    /// %d takes the first value, %2d the second and %3d the third, wherever they stand and however
    /// often, so the third case gives 7-0-5-5. A backslash followed by n becomes a real line break,
    /// and a lone percent sign stays.
    /// </summary>
    [Theory]
    [InlineData("Win %d coins", "Win 5 coins")]
    [InlineData("%d of %2d", "5 of 0")]
    [InlineData("%3d-%2d-%d-%d", "7-0-5-5")]
    [InlineData("first\\nsecond", "first\nsecond")]
    [InlineData("no numbers", "no numbers")]
    [InlineData("100%", "100%")]
    public void Numbers_and_line_breaks_are_placed_into_the_text(string translated, string shown) =>
        Assert.Equal(shown, TranslatorScript.Fill(translated, "5", "0", "7"));
}

public sealed class TranslatorScriptTests : ServerLink
{
    readonly HeadlessHost _host;
    readonly GameManager _manager;

    public TranslatorScriptTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = World.Folder, Draw = false });
        _host.Register(SceneTable.Home, 0, () => new SceneObject("HomeRoot"));
        _host.Load(SceneTable.Home);
        Serve((_, _) => """{"lang":1}""");
        _manager = GameManager.Install(World.Services);
        // Start-up is not finished when Install returns, so frames are stepped until it is; the
        // tables are seeded afterwards, on the model it leaves.
        Waiting.Until(() => _manager.initComplite, "start-up", () => _host.Step());
        var model = _manager.model;
        model.langBase["Победа"] = 3;
        model.langBase["Уровень %d из %2d"] = 4;
        // Number 5 gets no entry in langData, which gives the tests a known text without a
        // translation.
        model.langBase["Без перевода"] = 5;
        model.langData[3] = "Victory";
        model.langData[4] = "Level %d of %2d\\nkeep going";
    }

    protected override void Cleanup()
    {
        GameManager.Forget();
        _host.Dispose();
    }

    static (Label Label, TranslatorScript Script) Make(string authored, Action<TranslatorScript>? setUp = null)
    {
        var holder = new SceneObject("Text " + authored);
        var label = holder.AddComponent<Label>();
        // The authored text is the lookup key, so it is set before the script is added. setUp runs
        // before the next Step, so the first text shown already has its values.
        label.Text = authored;
        var script = holder.AddComponent<TranslatorScript>();
        setUp?.Invoke(script);
        return (label, script);
    }

    /// <summary>
    /// The component is never handed to a label; the script finds it by itself, which the
    /// missing-text test checks through translatorFonts.
    /// </summary>
    static TranslatorFonts Fonts()
    {
        var fonts = new SceneObject("Fonts").AddComponent<TranslatorFonts>();
        (fonts.FontEU, fonts.FontCN, fonts.FontJP, fonts.FontKR) = ("eu", "cn", "jp", "kr");
        return fonts;
    }

    [Fact]
    public void A_label_shows_its_translation_with_numbers_in_place()
    {
        var (label, script) = Make("Уровень %d из %2d", s => s.value = 5);
        _host.Step();
        Assert.Equal("Level 5 of 0\nkeep going", label.Text);
        // SetValue2 rewrites the label at once, without another frame. Until then the unset second
        // number shows as 0.
        script.SetValue2(8);
        Assert.Equal("Level 5 of 8\nkeep going", label.Text);
    }

    [Fact]
    public void Highlighted_numbers_carry_size_and_colour_markup()
    {
        var (label, _) = Make("Уровень %d из %2d", s =>
        {
            s.value = 5;
            s.hilightValue = true;
            s.hilightFont = 40;
            s.hilightColor = Color.FromBytes(0xFF, 0x80, 0x0A);
        });
        _host.Step();
        // Both numbers are wrapped, size outside colour, and colour bytes are padded to two hex
        // digits, so 0x0A gives 0A.
        Assert.Equal("Level <size=40><color=#FF800A>5</color></size> of <size=40><color=#FF800A>0</color></size>\nkeep going", label.Text);
    }

    [Fact]
    public void A_text_missing_from_the_base_table_shows_as_authored_in_the_european_font()
    {
        var fonts = Fonts();
        // Language 8 would otherwise select the kr font, so eu here comes from the text being
        // absent from the base table.
        _manager.model.user!.lang = 8;
        var (label, script) = Make("Новое %d", s => s.value = 2);
        _host.Step();
        Assert.Equal(("Новое 2", "eu", fonts), (label.Text, script.font, script.translatorFonts));
    }

    [Fact]
    public void A_text_with_a_number_but_no_translation_shows_its_base_text_in_place_of_the_old_one()
    {
        _manager.model.langBase["Осталось %d"] = 6;
        var (label, script) = Make("Победа");
        _host.Step();
        Assert.Equal("Victory", label.Text);
        script.SetText("Без перевода");
        Assert.Equal(("Без перевода", 5), (label.Text, script.id));
        // Back to a translated text, then to an untranslated one with a number that changes.
        script.SetText("Победа");
        Assert.Equal("Victory", label.Text);
        script.SetText("Осталось %d");
        script.SetValue(3);
        Assert.Equal("Осталось 3", label.Text);
        // The number has to be filled into the pattern again, not into the text on show, where %d
        // has already given way to 3.
        script.SetValue(2);
        Assert.Equal("Осталось 2", label.Text);
    }

    [Fact]
    public void Switching_the_language_changes_every_labels_font_on_the_next_frame()
    {
        Fonts();
        var labels = new[] { Make("Победа").Script, Make("Уровень %d из %2d").Script };
        _host.Step();
        Assert.All(labels, l => Assert.Equal("eu", l.font));

        _manager.model.user!.lang = 8;
        // Changing the user's language touches no label by itself; the scripts pick it up on the
        // next frame.
        Assert.All(labels, l => Assert.Equal("eu", l.font));
        _host.Step();
        Assert.All(labels, l => Assert.Equal("kr", l.font));

        _manager.model.user.lang = 7;
        _host.Step();
        Assert.All(labels, l => Assert.Equal(("cn", 7), (l.font, l.currentLang)));
    }

    [Fact]
    public void A_new_language_table_refreshes_the_labels_already_shown()
    {
        var (label, _) = Make("Победа");
        _host.Step();
        _manager.model.langData[3] = "Zwycięstwo";
        // Editing the table directly leaves the label as it was until RefreshAll, which needs no
        // frame.
        Assert.Equal("Victory", label.Text);
        TranslatorScript.RefreshAll();
        Assert.Equal("Zwycięstwo", label.Text);
    }

    [Fact]
    public void The_language_chooser_shows_until_a_language_is_stored()
    {
        var chooser = new SceneObject("Chooser");
        chooser.SetActive(false);
        // No lang preference is stored yet, so the activator switches its object on; once one is
        // stored, the second object stays off.
        new SceneObject("Activator").AddComponent<ActivatorObj>().obj = chooser;
        _host.Step();
        Assert.True(chooser.ActiveSelf);

        Preferences.SetInt("lang", 1);
        var later = new SceneObject("Chooser2");
        later.SetActive(false);
        new SceneObject("Activator2").AddComponent<ActivatorObj>().obj = later;
        _host.Step();
        Assert.False(later.ActiveSelf);
    }
}
