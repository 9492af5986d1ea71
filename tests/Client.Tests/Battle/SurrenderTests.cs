/*
 * Checks that a battle ends only once: after a surrender, or after the battle's own result, a
 * further surrender changes nothing. Each test plays a built document on the board, moves time on,
 * then calls the scene's surrender handlers directly, the question first and the answer after.
 * ResultsShown counts the active ones of the win and fail windows, so a count of 1 means the two
 * are not open together.
 */
using Brigade.Client.Tests.Net;

namespace Brigade.Client.Tests.BattleBoard;

[Collection(NetCollection.Name)]
public sealed class SurrenderTests : IDisposable
{
    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    int ResultsShown() => new[] { _b.Scene.WinWindow!, _b.Scene.FailWindow! }.Count(w => w.ActiveSelf);

    [Fact]
    public void After_surrendering_a_second_surrender_is_refused_and_the_clock_stays_stopped()
    {
        var doc = Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1)).Attack(2, 1, (1, 1, 2, 9, -1)).Win().Build();
        _b.Play(doc);
        _b.Seconds(0.1f);
        var s = _b.Scene;
        s.SurrenderHandler();
        s.SurrenderYes();
        // Read after the surrender, so that the comparison two seconds later shows that neither
        // answer set the clock going again.
        var clock = s.time;
        Assert.True(s.surrender && s.paused);
        Assert.Equal(1, ResultsShown());

        s.SurrenderHandler();
        Assert.False(s.SurrenderWindows!.ActiveSelf);
        // "No" from a question that should never have opened again must not resume the battle.
        s.SurrenderNo();
        s.SurrenderYes();
        _b.Seconds(2);
        Assert.True(s.paused);
        Assert.Equal(clock, s.time);
        Assert.Equal(1, ResultsShown());
        Assert.False(s.IsInvoking());
    }

    [Fact]
    public void Surrendering_while_the_result_waits_opens_no_second_result()
    {
        var doc = Doc.FullRows().Win().Build();
        _b.Play(doc);
        _b.RunTo(0);
        // The result must be scheduled but not yet shown here, or the surrender below would not
        // fall between the two.
        Assert.True(_b.Scene.IsInvoking(nameof(BattleScene.Message)));
        _b.Scene.SurrenderHandler();
        _b.Scene.SurrenderYes();
        _b.Seconds(1);
        Assert.Equal(1, ResultsShown());
    }

    [Fact]
    public void Once_the_result_shows_surrender_is_refused()
    {
        var doc = Doc.FullRows().Win().Build();
        _b.Play(doc);
        _b.RunTo(0);
        _b.Seconds(0.5f);
        Assert.True(_b.Scene.WinWindow!.ActiveSelf);
        _b.Scene.SurrenderHandler();
        Assert.False(_b.Scene.SurrenderWindows!.ActiveSelf);
        Assert.False(_b.Scene.surrender);
        // Yes is called with no question open, so the handler itself has to refuse.
        _b.Scene.SurrenderYes();
        Assert.False(_b.Scene.surrender);
        Assert.Equal(1, ResultsShown());
    }
}
