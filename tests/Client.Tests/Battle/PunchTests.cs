using System.Numerics;
using Brigade.Client.Tests.Net;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The attacker's lunge and punch, frame by frame: one path, the shadow under the card all the way.</summary>
[Collection(NetCollection.Name)]
public sealed class PunchTests : IDisposable
{
    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_punch_adds_to_the_lunge_and_the_shadow_stays_with_its_card(int side, bool fast)
    {
        var other = side == 1 ? 2 : 1;
        var doc = Doc.FullRows().Attack(side, 2, (other, 2, 2, 9, -1)).Attack(side, 3, (other, 3, 2, 9, -1)).Win().Build();
        _b.Play(doc);
        var s = _b.Scene;
        if (fast)
            s.AccelerateHandler();
        var actor = _b.Card(side, 2);
        var a = (side == 1 ? s.cardPositions : s.enemyPositions)[2].Position;
        var target = (side == 1 ? s.enemyPositions : s.cardPositions)[2].Position;
        var reach = MathF.Abs(target.Y - a.Y);
        var towards = MathF.Sign(target.Y - a.Y);
        const float arrival = 0.7f;

        // The most a frame may move the card: the lunge's own step, and the punch's steepest push.
        var step = (fast ? 7 : 2) * _b.H.Host.FrameTime;
        var jump = reach * 4 * step + 1.7f * MathF.PI * _b.H.Host.FrameTime / (fast ? 0.0375f : 0.15f);
        _b.RunTo(0);
        var last = actor.Transform.Position;
        var beyondArrival = 0;
        while (s.actionID == 0)
        {
            var f = s.time - s.actionID;
            var at = actor.Transform.Position;
            Assert.True(Vector3.Distance(at, actor.shadow!.Transform.Position) < 1e-3f, $"the shadow left its card at {f:0.00}");
            // Nothing snaps: the card never jumps further in a frame than the lunge itself travels.
            Assert.True(Vector3.Distance(at, last) < jump, $"jump of {Vector3.Distance(at, last)} at {f:0.00}");
            Assert.Equal(a.X, at.X, 3);
            var gone = (at.Y - a.Y) * towards;
            if (f < 0.25f * arrival)
            {
                // Before it arrives the card is on the straight way out, no further than the lunge takes it.
                var c = 4 * f;
                Assert.Equal(reach * c, gone, 2);
            }
            else if (f < 0.5f)
            {
                // Arrived: held at least where it arrived, the punch pushing it further in, never behind the slot.
                var c = f < 0.25f ? 4 * f : 2 - 4 * f;
                Assert.True(gone >= reach * MathF.Min(c, arrival) - 0.01f, $"at {f:0.00} {gone} short of the lunge");
                Assert.True(gone <= reach * arrival + 1.7f, $"at {f:0.00} {gone} beyond the punch");
                if (gone > reach * arrival + 0.05f)
                    beyondArrival++;
            }
            else
            {
                Assert.True(Vector3.Distance(a, at) < 1e-3f, $"not home at {f:0.00}");
            }
            last = at;
            _b.H.Host.Step();
        }
        Assert.True(beyondArrival >= 1, "the punch never showed");
        Assert.False(s.dribble_start);
    }
}
