using Brigade.Client.Tests.Net;
using Brigade.Engine;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The colour-blind palette: the board tells nations and rows apart by shape and pattern, not only colour.</summary>
[Collection(NetCollection.Name)]
public sealed class ColourBlindBoardTests : IDisposable
{
    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>The pictures drawn this frame, by the object that drew them.</summary>
    List<(SceneObject? Object, string Path, string Art)> Drawn()
    {
        _b.H.Host.Step();
        _b.H.Host.Draw();
        return [.. _b.H.Host.Renderer.Records
            .Where(r => r.Kind == DrawRecordKind.Sprite && r.Sprite?.ArtName is not null)
            .Select(r => (r.Object, r.Path ?? "", r.Sprite!.ArtName!))];
    }

    static bool OfPalette(string art) => art.Contains("nation_mark", StringComparison.Ordinal) || art.Contains("row_mark", StringComparison.Ordinal)
        || art.Contains("slot_pattern", StringComparison.Ordinal);

    [Fact]
    public void The_palette_adds_a_badge_per_nation_to_every_card_and_a_mark_and_pattern_per_row_and_takes_them_away_again()
    {
        _b.Play(Doc.FullRows().Win().Build());
        var settings = DesktopSettings.Of(_b.H.Host.Loop);
        var plain = Drawn();
        Assert.DoesNotContain(plain, d => OfPalette(d.Art));

        settings.Change(s => s.ColourBlind = true);
        var marked = Drawn();
        // Every card on the board: its badge drawn, and the badge is its own nation's, as its flag is.
        int cards = 0;
        foreach (var side in new[] { 1, 2 })
        {
            for (int slot = 0; slot < 6; slot++)
            {
                var card = _b.Card(side, slot).Transform;
                var flag = marked.Single(d => ReferenceEquals(d.Object, card.Find("Flag")!.SceneObject)).Art;
                var badge = marked.Single(d => ReferenceEquals(d.Object, card.Find("NationMark")!.SceneObject)).Art;
                Assert.Equal(flag.Replace("flag", "nation_mark", StringComparison.Ordinal), badge);
                cards++;
            }
        }
        Assert.Equal(12, cards);
        var badges = marked.Where(d => d.Art.Contains("nation_mark", StringComparison.Ordinal)).Select(d => d.Art).Distinct().ToList();
        Assert.True(badges.Count >= 2, $"the board's cards are of one nation only: {string.Join(", ", badges)}");
        // The rows: one mark each, of its own shape, and a pattern on every place of the row.
        Assert.Single(marked, d => d.Path.EndsWith("/PlayerRowMark", StringComparison.Ordinal) && d.Art.EndsWith("row_mark_player.svg", StringComparison.Ordinal));
        Assert.Single(marked, d => d.Path.EndsWith("/EnemyRowMark", StringComparison.Ordinal) && d.Art.EndsWith("row_mark_enemy.svg", StringComparison.Ordinal));
        Assert.Equal(6, marked.Count(d => d.Art.EndsWith("slot_pattern_player.svg", StringComparison.Ordinal)));
        Assert.Equal(6, marked.Count(d => d.Art.EndsWith("slot_pattern_enemy.svg", StringComparison.Ordinal)));
        // The places' patterns lie under the cards: every one is drawn before the first card.
        var order = marked.Select(d => d.Art).ToList();
        Assert.True(order.FindLastIndex(a => a.Contains("slot_pattern", StringComparison.Ordinal)) < order.FindIndex(a => a.Contains("nation_mark", StringComparison.Ordinal)),
            "a row's pattern is drawn over the cards");
        // Everything else drawn is what the plain palette draws.
        Assert.Equal(plain.Count, marked.Count(d => !OfPalette(d.Art)));

        settings.Change(s => s.ColourBlind = false);
        Assert.DoesNotContain(Drawn(), d => OfPalette(d.Art));
    }
}
