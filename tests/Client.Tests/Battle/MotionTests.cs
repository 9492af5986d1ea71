/*
 * Tests screen fitting, a pulsing component and card dragging on small hand-built scenes in a
 * headless host, without the battle scene. The fitting rules are checked as plain functions of
 * height over width, then through their components on a 1024 by 768 screen. The drag tests call
 * the card's pointer handlers directly and read what its owner was told, in order.
 */
using System.Numerics;
using Brigade.Client.Tests.Net;
using Brigade.Engine;

namespace Brigade.Client.Tests.BattleBoard;

public sealed class ScreenFitTests
{
    /// <summary>
    /// The limit is 20 / 31 = 0.6451613 as height over width. 1024 by 768 gives 0.75, above it, so
    /// the factor is about 0.86; 1920 by 1080 gives 0.5625 and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0.6451613f / 0.75f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 1024, 0.6451613f / 0.8f)]
    [InlineData(2560, 1080, 1f)]
    public void The_board_shrinks_only_on_screens_narrower_than_31_by_20(int w, int h, float factor)
    {
        Assert.Equal(factor, BattleUISizeFixer.factor((float)h / w), 4);
    }

    /// <summary>
    /// The limit here is 169 / 300 = 0.5633, just above the 0.5625 of 1920 by 1080, which therefore
    /// does not grow. At 0.75 the growth is about 1.331, and t2 multiplies it: 1.5 gives about
    /// 1.997.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(1024, 768, 1f, 0.75f / 0.56333333f)]
    [InlineData(1024, 768, 1.5f, 1.5f * 0.75f / 0.56333333f)]
    public void A_background_grows_on_screens_taller_than_169_by_300(int w, int h, float t2, float growth)
    {
        Assert.Equal(growth, BackgroundFix.Growth((float)h / w, t2), 4);
    }

    [Fact]
    public void On_a_four_by_three_screen_the_fitted_rectangle_is_held_scaled_and_centred()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1024, ScreenHeight = 768, Draw = false });
        host.Register("S", 0, () =>
        {
            var ui = Ui.Canvas("C");
            // Placed off centre on purpose, so a zero position later can only come from the
            // fitting component.
            var panel = ui.Object(ui.Root, "Panel", (1920, 1080), (100, 50));
            panel.AddComponent<BattleUISizeFixer>();
            var back = ui.Object(ui.Root, "Back", (1920, 1080));
            back.AddComponent<BackgroundFix>();
        });
        host.Load("S");
        host.Step(2);
        var panel = host.Get("C/Panel").Transform;
        Assert.Equal(0.6451613f / 0.75f, panel.LocalScale.X, 4);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        // Pushed away again after the first fit: one frame must bring it back, so the position is
        // held and not set just once.
        panel.LocalPosition = new Vector3(30, 30, 0);
        host.Step();
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        Assert.Equal(0.75f / 0.56333333f, host.Get("C/Back").Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void A_blinker_pulses_a_tenth_around_its_size()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Draw = false });
        host.Register("S", 0, () =>
        {
            var obj = new SceneObject("Pulse");
            // A starting size of 2 shows that the tenth is relative: the peaks are 2.2 and 1.8,
            // not 2.1 and 1.9.
            obj.Transform.LocalScale = new Vector3(2, 2, 1);
            obj.AddComponent<Blinker>();
        });
        host.Load("S");
        var t = host.Get("Pulse").Transform;
        var seen = new List<float>();
        // The 80 frames must take in both peaks, since the ranges below reach only about 0.01
        // inside them.
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            seen.Add(t.LocalScale.X);
        }
        Assert.InRange(seen.Max(), 2.19f, 2.2001f);
        Assert.InRange(seen.Min(), 1.7999f, 1.81f);
    }
}

[Collection(NetCollection.Name)]
public sealed class MoveCardTests : IDisposable
{
    /// <summary>
    /// Writes down the calls in the order they arrive, so a test can check both what was reported
    /// and what came first.
    /// </summary>
    sealed class Owner : SceneComponent, ICardMover
    {
        public readonly List<string> Heard = [];

        public void movementFinish(SceneObject card) => Heard.Add("drop");

        public void click(SceneObject card) => Heard.Add("tap");
    }

    readonly HeadlessHost _host = new(new HeadlessHostOptions { Draw = false });
    readonly MoveCard _card;
    readonly Owner _owner;
    readonly PointerEventData _pointer = new();

    public MoveCardTests()
    {
        _host.Register("S", 0, () => { });
        _host.Load("S");
        var obj = new SceneObject("Card");
        _owner = obj.AddComponent<Owner>();
        _card = obj.AddComponent<MoveCard>();
        _card.cardMover = _owner;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The end of the drag comes before the click, which is why "drop" stands before "tap" in the
    /// expected lists.
    /// </summary>
    void Press(int dragSteps)
    {
        _card.OnBeginDrag(_pointer);
        for (int i = 0; i < dragSteps; i++)
            _card.OnDrag(_pointer);
        _card.OnEndDrag(_pointer);
        _card.OnPointerClick(_pointer);
    }

    /// <summary>
    /// Two steps still count as a tap and three do not; the drop is reported either way.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(6, false)]
    public void A_press_is_a_tap_when_it_moved_fewer_than_three_steps(int steps, bool tap)
    {
        Press(steps);
        Assert.Equal(tap ? ["drop", "tap"] : new[] { "drop" }, _owner.Heard);
        _owner.Heard.Clear();
        // Whatever the last press was, the next short one is a tap again.
        Press(1);
        Assert.Equal(["drop", "tap"], _owner.Heard);
    }

    [Fact]
    public void A_sliding_card_refuses_drags_and_drops_but_still_reports_a_tap()
    {
        // The slide from the origin is under way when the press comes, so only the tap gets
        // through. At 0.1 s the card is near the middle of its 4 units, and by 0.25 s it must
        // stand exactly on the target.
        _card.animTo(new Vector3(4, 2, 0));
        Press(1);
        Assert.Equal(["tap"], _owner.Heard);
        _host.StepSeconds(0.1f);
        Assert.InRange(_card.Transform.Position.X, 1.5f, 2.5f);
        _host.StepSeconds(0.15f);
        Assert.False(_card.anim);
        Assert.Equal(new Vector3(4, 2, 0), _card.Transform.Position);
    }
}
