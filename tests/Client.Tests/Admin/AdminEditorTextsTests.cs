/*
 * Gathers the texts of the editor scenes and the constant messages of client and server, and looks
 * each one up in the built-in table of texts. The first test loads the scenes and reads their
 * labels; the second needs no scene and also checks the translations.
 */
using Brigade.Client.Tests.Net;
using Brigade.Server.Game;

namespace Brigade.Client.Tests.Admin;

/// <summary>Every text the content editors show, and every reason the server refuses their saves with, is a base text with its translations.</summary>
[Collection(NetCollection.Name)]
public sealed class AdminEditorTextsTests : IDisposable
{
    /// <summary>
    /// Keyed by the base text, the first string of a row. Grouping keeps the first row of a
    /// repeated text, where ToDictionary alone would throw.
    /// </summary>
    static readonly Dictionary<string, string[]> Table = GameContent.BuiltInTexts().Texts
        .GroupBy(t => t[0]).ToDictionary(g => g.Key, g => g.First());

    readonly AdminHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Every_label_of_every_editor_scene_is_a_base_text()
    {
        var texts = new List<string>();
        // The card editor is not among the menu's entries and needs a chosen card before it loads.
        _h.Model.editCard(1);
        foreach (var scene in AdminEditorsMenu.Entries.Select(e => e.Scene).Append(AdminEditorsMenu.Card))
        {
            _h.Host.Load(scene);
            // A scene without an AdminEditorScene counts as ready once no request is running.
            _h.StepUntil(() => _h.Host.Find<AdminEditorScene>() is null or { dataSet: true } && !GameServer.isInUse, "the editor " + scene);
            _h.Host.Step();
            // "%d" is taken out before looking for letters, or its "d" would make a bare number
            // pattern count as text.
            texts.AddRange(_h.Host.FindAll<TranslatorScript>()
                .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Brigade.Engine.Label>()?.Text ?? "")
                .Where(t => t.Replace("%d", "").Any(char.IsLetter)));
        }
        // Assert.All passes on an empty list, so two known labels show that texts were really
        // collected.
        Assert.Contains("Загрузить картинку", texts);
        Assert.Contains("Сложность %d", texts);
        Assert.All(texts.Distinct(), t => Assert.True(Table.ContainsKey(t), "not in the base table: " + t));
    }

    [Fact]
    public void The_editors_messages_the_servers_reasons_and_the_menu_titles_have_all_three_languages()
    {
        var texts = AdminEditorText.All.Concat(EditReasons.All).Concat(AdminEditorsMenu.Entries.Select(e => e.Title)).ToList();
        Assert.All(texts, t =>
        {
            Assert.True(Table.TryGetValue(t, out var row), "not in the base table: " + t);
            Assert.True(row!.Length >= 3 && row.All(l => l.Length > 0), "a translation is missing: " + t);
        });
    }
}
