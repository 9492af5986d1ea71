/*
 * Checks that texts shown by the battle, the preloader and the starting player name have entries
 * in the server's built-in table, and that the hint and the name are translated through the model.
 * The first two tests compare texts with BaseTable, while the last two build small models whose
 * langBase maps a text to a number and langData maps that number to its translation.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>Every translated label of the battle and the preloader, and the starting player name, have their base text in the server's table.</summary>
[Collection(NetCollection.Name)]
public sealed class BaseTextTests : IDisposable
{
    /// <summary>
    /// Only the first column of each row, the base text, is kept, as a set for quick look-up.
    /// </summary>
    static readonly HashSet<string> BaseTable = [.. GameContent.BuiltInTexts().Texts.Select(t => t[0])];

    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Every_base_text_the_battle_shows_is_in_the_base_table()
    {
        _b.Play(Doc.FullRows().Win().Build());
        _b.H.Host.Step();
        // Number formats are removed before looking for letters, because the d in %d would count
        // as one: "%d" is dropped, while "Уровень %d" is kept.
        var texts = _b.H.Host.FindAll<TranslatorScript>()
            // A label never shown has not read its base text yet: that is its authored text.
            .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? "")
            .Where(t => t.Replace("%2d", "").Replace("%3d", "").Replace("%d", "").Any(char.IsLetter))
            .Distinct()
            .ToList();
        // Assert.All passes on an empty list, so two known labels are required first to prove that
        // texts were really collected.
        Assert.Contains("Сдаться", texts);
        Assert.Contains("Уровень %d", texts);
        Assert.All(texts, t => Assert.Contains(t, BaseTable));
    }

    [Fact]
    public void The_preloaders_text_and_the_starting_player_name_are_base_texts()
    {
        Assert.Contains(PreloaderLayout.HintText, BaseTable);
        Assert.Contains(GameContent.BuiltInRules().default_user!.name, BaseTable);
    }

    [Fact]
    public void The_preloader_shows_the_last_translation_of_its_hint_and_the_base_text_without_one()
    {
        _b.H.Host.Step();
        var file = Path.Combine(_b.H.Host.DataFolder, PreloaderHint.FileName);
        Assert.Equal(PreloaderLayout.HintText, PreloaderHint.Shown());
        var model = new GameModel.Model();
        // The text has a number but no translation yet, so Remember must not write a file; once
        // entry 3 is filled, it does.
        model.langBase[PreloaderLayout.HintText] = 3;
        PreloaderHint.Remember(model);
        Assert.False(File.Exists(file));
        model.langData[3] = "Wczytywanie...";
        PreloaderHint.Remember(model);
        Assert.Equal("Wczytywanie...", PreloaderHint.Shown());
        // A file of 5000 characters is not accepted as a hint, and the base text is shown instead.
        File.WriteAllText(file, new string('x', 5000));
        Assert.Equal(PreloaderLayout.HintText, PreloaderHint.Shown());
    }

    [Fact]
    public void The_starting_name_is_shown_in_the_players_language_and_a_chosen_one_as_typed()
    {
        // The default name goes through number 7 to "Recruit". A name other than the default is
        // returned as typed, and null gives an empty string.
        var model = new GameModel.Model { rules = new Rules { default_user = new UserR { name = "Новобранец" } } };
        model.langBase["Новобранец"] = 7;
        model.langData[7] = "Recruit";
        Assert.Equal("Recruit", PlayerName.Shown(model, "Новобранец"));
        Assert.Equal("Кузнец", PlayerName.Shown(model, "Кузнец"));
        Assert.Equal("", PlayerName.Shown(model, null));
    }
}
