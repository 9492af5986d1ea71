/*
 * Checks tweens on transforms, images and canvas groups by stepping a headless host with a fixed
 * frame time and comparing values at known moments. The constructor places one object at (1, 1,
 * 0), which is the start for the moves and punches. A tween begins, advances and completes as the
 * host is stepped, so expected values follow from steps times 0.1 seconds. The tests also cover
 * what ends a tween early: a newer one on the same property, a destroyed target or a kill. The
 * last one checks that handles of pooled tweens go dead.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Each plain step is 0.1 seconds, so a tween of 0.5 seconds needs five of them.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameTime = 0.1f });
    private readonly SceneObject _obj;

    public TweenTests()
    {
        _obj = new SceneObject("Card");
        _obj.Transform.LocalPosition = new Vector3(1, 1, 0);
    }

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A new name here needs a branch in both switches of the test below, because an unmatched name
    /// falls into the canvas group case.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "local", "scale", "rotate", "fade", "color", "group" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_tween_lands_exactly_on_its_end_value_and_completes_once(string kind)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Keeping the local position moves the object to (11, 1, 0) in world space. World and
        // local targets therefore differ: reaching world (3, 4, 0) means local (-7, 4, 0), so
        // "move" and "local" cannot pass for one another.
        _obj.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        var image = _obj.AddComponent<Image>();
        var group = _obj.AddComponent<CanvasGroup>();
        var tween = kind switch
        {
            "move" => _obj.Transform.MoveTo(new Vector3(3, 4, 0), 0.5f),
            "local" => _obj.Transform.MoveLocalTo(new Vector3(3, 4, 0), 0.5f),
            "scale" => _obj.Transform.ScaleTo(2.5f, 0.5f),
            "rotate" => _obj.Transform.RotateTo(270, 0.5f),
            "fade" => image.FadeTo(0.25f, 0.5f),
            "color" => image.ColorTo(new Color(0.2f, 0.4f, 0.6f, 0.8f), 0.5f),
            _ => group.FadeTo(0.3f, 0.5f),
        };
        var completed = 0;
        tween.SetEase(Ease.InOutCubic).OnComplete(() => completed++);

        // After 0.3 of 0.5 seconds the tween is still running. Three more steps reach 0.6, past
        // the end, and the value must stop at the target without overshooting.
        _host.Step(3);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);
        _host.Step(3);

        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);
        switch (kind)
        {
            case "move": Near(new Vector3(3, 4, 0), _obj.Transform.Position); break;
            case "local": Near(new Vector3(3, 4, 0), _obj.Transform.LocalPosition); break;
            case "scale": Near(new Vector3(2.5f, 2.5f, 2.5f), _obj.Transform.LocalScale); break;
            case "rotate": Assert.Equal(270f, _obj.Transform.LocalRotation, 4); break;
            // A fade changes alpha only, so the image keeps its other channels at 1.
            case "fade": Assert.Equal(new Color(1, 1, 1, 0.25f), image.Color); break;
            case "color": Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color); break;
            default: Assert.Equal(0.3f, group.Alpha, 5); break;
        }
    }

    [Fact]
    public void Linear_tween_reads_its_start_when_it_begins_and_passes_through_the_middle()
    {
        var tween = _obj.Transform.MoveLocalTo(new Vector3(5, 1, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Moved after the tween was made but before its delay runs out, so the tween must start
        // from -5 and not from 1.
        _obj.Transform.LocalPosition = new Vector3(-5, 1, 0);
        _host.Step(5);
        Near(new Vector3(-5, 1, 0), _obj.Transform.LocalPosition);
        _host.Step(5);
        // Half of the one second has passed since the delay: -5 + 10 * 0.5 = 0.
        Near(new Vector3(0, 1, 0), _obj.Transform.LocalPosition);
        _host.Step(5);
        Near(new Vector3(5, 1, 0), _obj.Transform.LocalPosition);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Sequence_plays_appends_in_turn_joins_together_with_intervals_and_callbacks()
    {
        var other = new SceneObject("Other");
        var log = new List<string>();
        // The name is written in full because inside this namespace plain "Tweens" would mean the
        // test namespace itself.
        var seq = Brigade.Engine.Tweens.Sequence()
            .Append(_obj.Transform.MoveLocalTo(new Vector3(2, 1, 0), 0.3f).SetEase(Ease.Linear))
            .Join(other.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add($"callback@{Time.FrameCount}"))
            .Append(_obj.Transform.RotateTo(90, 0.3f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"done@{Time.FrameCount}"));
        // The joined pair lasts as long as its longer member: 0.5 + 0.2 interval + 0.3 rotation =
        // 1.0. The callback takes no time.
        Assert.Equal(1.0f, seq.Duration, 4);

        _host.Step(3);
        Near(new Vector3(2, 1, 0), _obj.Transform.LocalPosition);
        // At 0.3 seconds the move is finished, while the joined scale is at 1 + 0.3 / 0.5 = 1.6.
        Assert.Equal(1.6f, other.Transform.LocalScale.X, 4);
        _host.Step(2);
        Assert.Equal(2f, other.Transform.LocalScale.X, 4);
        Assert.Equal(0f, _obj.Transform.LocalRotation);
        _host.Step(2);
        // 0.5 + 0.2 puts the callback at 0.7 seconds, which is frame 7. The rotation starts at
        // that same moment and has not turned yet.
        Assert.Equal(["callback@7"], log);
        Assert.Equal(0f, _obj.Transform.LocalRotation, 3);
        _host.Step(3);
        Assert.Equal(90f, _obj.Transform.LocalRotation, 4);
        Assert.Equal(["callback@7", "done@10"], log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(6, 0.5f)]
    [InlineData(10, 1f)]
    public void Punch_swings_away_and_returns_to_its_start(int vibrato, float elasticity)
    {
        var moved = false;
        var punch = _obj.Transform.PunchPosition(new Vector3(0.5f, 0, 0), 0.6f, vibrato, elasticity);
        var swing = _obj.Transform.PunchRotation(15, 0.6f, vibrato, elasticity);
        for (var i = 0; i < 15; i++)
        {
            // Fifteen short steps cover 0.45 of the 0.6 seconds, sampling finely enough to catch a
            // swing. The three full steps after the loop then carry it past the end.
            _host.Step(1, 0.03f);
            moved |= Vector3.Distance(_obj.Transform.Position, new Vector3(1, 1, 0)) > 0.05f;
        }
        Assert.True(moved);
        _host.Step(3);
        Assert.False(punch.IsActive);
        Assert.False(swing.IsActive);
        // Compared exactly, without a tolerance: the punch must put back the very value it started
        // from, so repeated punches cannot make the object drift.
        Assert.Equal(new Vector3(1, 1, 0), _obj.Transform.Position);
        Assert.Equal(0f, _obj.Transform.LocalRotation);
    }

    [Fact]
    public void A_newer_tween_on_the_same_property_ends_the_older_one_where_it_stands()
    {
        var oldDone = 0;
        var old = _obj.Transform.MoveLocalTo(new Vector3(10, 1, 0), 1f).SetEase(Ease.Linear).OnComplete(() => oldDone++);
        var scale = _obj.Transform.ScaleTo(3f, 1f);
        _host.Step(5);
        // Takes over from about x = 1 + 9 * 0.5 = 5.5. The replaced tween does not jump to its
        // end, yet its completion callback still runs once; the scale tween drives another
        // property and goes on.
        var newer = _obj.Transform.MoveLocalTo(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear);
        _host.Step(1);
        Assert.False(old.IsActive);
        Assert.Equal(1, oldDone);
        Assert.True(newer.IsActive);
        Assert.True(scale.IsActive);
        _host.Step(5);
        Near(new Vector3(1, 1, 0), _obj.Transform.LocalPosition);
    }

    [Fact]
    public void Tweens_die_with_their_target_and_kill_stops_without_completion()
    {
        var done = 0;
        var t1 = _obj.Transform.MoveTo(new Vector3(5, 5, 0), 1f).OnComplete(() => done++);
        var other = new SceneObject("Other");
        var t2 = other.Transform.ScaleTo(4f, 1f).OnComplete(() => done++);
        _host.Step(2);
        EngineObject.Destroy(_obj);
        t2.Kill();
        // Read after the kill, so the 20 steps that follow, longer than the tween's whole second,
        // would expose any further change.
        var scaleAtKill = other.Transform.LocalScale;
        _host.Step(20);
        Assert.False(t1.IsActive);
        Assert.False(t2.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(scaleAtKill, other.Transform.LocalScale);

        var t3 = other.Transform.ScaleTo(2f, 1f).OnComplete(() => done++);
        // Completing by a kill needs no step: the end value and the callback must both be in place
        // when the call returns.
        t3.Kill(complete: true);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2, 2, 2), other.Transform.LocalScale);
    }

    [Fact]
    public void Kill_tweens_stops_every_tween_on_the_target_even_one_not_begun()
    {
        var image = _obj.AddComponent<Image>();
        var running = image.FadeTo(0.5f, 1f);
        _host.Step(2);
        var waiting = image.ColorTo(Color.Red, 1f).SetDelay(2f);
        // Its target is the transform, not the image, so KillTweens on the image must leave it
        // running although both belong to one object.
        var otherTarget = _obj.Transform.ScaleTo(2f, 0.5f);
        image.KillTweens();
        var color = image.Color;
        // Four seconds is more than the 2 of delay plus the 1 of fading, so a waiting tween that
        // had escaped the kill would have changed the colour by now.
        _host.Step(40);
        Assert.False(running.IsActive);
        Assert.False(waiting.IsActive);
        Assert.Equal(color, image.Color);
        Assert.Equal(new Vector3(2, 2, 2), _obj.Transform.LocalScale);
        Assert.False(otherTarget.IsActive);
    }

    [Fact]
    public void Finished_tweens_are_reused_and_their_old_handles_go_dead()
    {
        var first = _obj.Transform.MoveTo(Vector3.Zero, 0.1f);
        _host.Step(2);
        Assert.True(_host.Loop.Tweens.PooledCount > 0);
        var second = _obj.Transform.ScaleTo(2f, 1f);
        // Once its tween is back in the pool and in use again, the old handle resolves to nothing.
        // That is what keeps the two calls below from touching the second tween.
        Assert.Null(first.Core);
        first.Kill();
        // If this callback got attached to the reused tween, it would throw when that tween
        // completes; the second tween's end value and the absence of error entries show that it
        // did not.
        first.OnComplete(() => throw new InvalidOperationException("stale handle reached a reused tween"));
        _host.Step(1);
        Assert.True(second.IsActive);
        _host.Step(10);
        Assert.Equal(new Vector3(2, 2, 2), _obj.Transform.LocalScale);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
