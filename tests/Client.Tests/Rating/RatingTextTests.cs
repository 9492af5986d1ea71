/*
 * Collects the texts of the open rating, help and battle-limit windows, adds those that belong to
 * states not reached here, and looks each one up in the built-in table. RatingGame supplies the
 * running home screen, and IsMine keeps the labels that lie under the windows in question.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Server.Game;

namespace Brigade.Client.Tests.Rating;

/// <summary>Every base text the rating and battle-limit windows show, or may come to show, has its English and Polish.</summary>
[Collection(NetCollection.Name)]
public sealed class RatingTextTests : IDisposable
{
    /// <summary>
    /// Keyed by base text, the first cell of a row. Grouping first lets a repeated base text keep
    /// its first row, where ToDictionary alone would throw.
    /// </summary>
    static readonly Dictionary<string, string[]> Table = GameContent.BuiltInTexts().Texts.GroupBy(t => t[0]).ToDictionary(g => g.Key, g => g.First());

    readonly RatingGame _game = new();

    [Fact]
    public void Every_base_text_of_the_windows_is_in_the_table_with_its_translations()
    {
        var home = _game.StartToHome();
        home.OpenRatingWindow();
        _game.StepUntil(() => _game.Model.ranks is not null && !GameServer.isInUse, "the table");
        _game.Rating.helpWindow!.OpenWindow();
        home.noBattlesToday!.OpenWindow();
        _game.Host.Step();
        // The text's id is preferred, as the label may already hold a translation; a missing label
        // gives an empty text, which the filter below drops.
        var shown = _game.Host.FindAll<TranslatorScript>()
            .Where(IsMine)
            .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? "");
        // Listed by hand because the scan may not meet them, so a new text of this kind has to be
        // added here.
        string[] later =
        [
            ArenaRewardWindow.WaitingCaption, ArenaRewardWindow.PlaceCaption, ArenaRewardWindow.NoRewardCaption,
            RatingWindowScript.NothingToCollect, RatingWindowScript.CollectedText, "Не удалось загрузить рейтинг",
            NoBattlesTodayScript.AdLoading, NoBattlesTodayScript.AdRetry, NoBattlesTodayScript.AdsLeftText, ArenaStatus.BattlesText,
            RatingHelpWindowLayout.OnePlaceText, RatingHelpWindowLayout.SomePlacesText,
        ];
        // Texts without a letter once the number marks are removed need no translation.
        var texts = shown.Concat(later)
            .Where(t => t.Replace("%2d", "").Replace("%d", "").Any(char.IsLetter))
            .Distinct()
            .ToList();
        // Assert.All passes on an empty list, so two known captions are required first.
        Assert.Contains("Рейтинг арены", texts);
        Assert.Contains("Бой за рекламу", texts);
        Assert.All(texts, t =>
        {
            Assert.True(Table.TryGetValue(t, out var row), $"\"{t}\" is not in the base table");
            Assert.True(row!.Length == 3 && row.All(s => s.Length > 0), $"\"{t}\" lacks a translation");
            // A translation keeps the numbers of its base text.
            foreach (var mark in new[] { "%d", "%2d" })
                Assert.All(row, s => Assert.Equal(t.Contains(mark, StringComparison.Ordinal), s.Contains(mark, StringComparison.Ordinal)));
        });
    }

    static bool IsMine(TranslatorScript t)
    {
        // Climbs from the label's own object to the root; one matching name on the way is enough.
        for (var p = t.Transform; p is not null; p = p.Parent)
        {
            if (p.SceneObject.Name is RatingWindowLayout.WindowName or RatingHelpWindowLayout.WindowName or NoBattlesTodayWindowLayout.WindowName or "ArenaStatus")
                return true;
        }
        return false;
    }

    public void Dispose() => _game.Dispose();
}
