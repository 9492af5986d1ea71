/*
 * Tries small components on a bare HeadlessHost, without a game server or a game manager. xUnit
 * builds the class anew for each test, so the constructor gives each one a fresh host with the
 * scene "One" loaded. A test creates its objects there, sets the component's fields and steps the
 * host so the component can run. The text size and scroll tests call their component directly and
 * need no step.
 */
using System.Numerics;
using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

public sealed class SmallComponentTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { Draw = false });

    public SmallComponentTests()
    {
        // Both scenes build nothing, so a test meets only its own objects; "Two" is there so that
        // a load can replace "One".
        _host.Register("One", 0, () => { });
        _host.Register("Two", 1, () => { });
        _host.Load("One");
    }

    [Fact]
    public void Muter_hides_its_object_when_it_wakes_and_DDScript_keeps_its_object_across_scene_loads()
    {
        var muted = new SceneObject("Muted");
        muted.AddComponent<Muter>();
        var kept = new SceneObject("Kept");
        kept.AddComponent<DDScript>();
        // The plain object is the control: only because it is gone after the load does the
        // survival of "Kept" prove anything.
        var lost = new SceneObject("Lost");
        _host.Step();
        Assert.False(muted.ActiveSelf);

        _host.Load("Two");
        _host.Step();
        Assert.True(kept);
        Assert.False(lost);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GOToggle_sets_its_object_by_its_flag_when_it_starts(bool on)
    {
        var target = new SceneObject("Target");
        // The target begins in the opposite state, so the test passes only if the toggle acts. The
        // fields can be set after AddComponent because the toggle reads them when it starts,
        // during the step.
        target.SetActive(!on);
        var toggle = new SceneObject("Toggle").AddComponent<GOToggle>();
        toggle.g = target;
        toggle.b = on;
        _host.Step();
        Assert.Equal(on, target.ActiveSelf);
    }

    [Fact]
    public void CopyColor_follows_the_other_image_every_frame()
    {
        var from = new SceneObject("From").AddComponent<Image>();
        var to = new SceneObject("To").AddComponent<Image>();
        var copy = new SceneObject("Copy").AddComponent<CopyColor>();
        (copy.from, copy.to) = (from, to);
        from.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        _host.Step();
        Assert.Equal(from.Color, to.Color);
        // A second colour shows that copying goes on after the first frame.
        from.Color = Color.Clear;
        _host.Step();
        Assert.Equal(Color.Clear, to.Color);
    }

    [Fact]
    public void StringLimitCounter_writes_the_characters_left_only_when_the_number_changes()
    {
        var field = new SceneObject("Field").AddComponent<InputField>();
        field.CharacterLimit = 10;
        var counter = new SceneObject("Counter").AddComponent<Label>();
        var limit = new SceneObject("Limit").AddComponent<StringLimitCounter>();
        (limit.inputField, limit.counterText) = (field, counter);

        _host.Step();
        Assert.Equal("10", counter.Text);
        // The count is still 10, so the counter must leave this foreign text alone; a counter that
        // wrote every frame would replace it.
        counter.Text = "touched";
        _host.Step();
        Assert.Equal("touched", counter.Text);
        // Six letters out of ten leave 4. Cyrillic letters take two bytes each in UTF-8, so this
        // also shows that characters are counted.
        field.Text = "Привет";
        _host.Step();
        Assert.Equal(("4", 4), (counter.Text, limit.lastCalculate));
    }

    [Fact]
    public void PreferTextSize_makes_the_rectangle_as_tall_as_the_text_plus_its_border_keeping_the_width()
    {
        var label = new SceneObject("Line").AddComponent<Label>();
        label.Transform.Size = new Vector2(300, 10);
        // Without wrapping the longer text would stay on one line and the height would not grow.
        label.Wrap = true;
        var size = label.SceneObject.AddComponent<PreferTextSize>();

        size.SetText("одна строка");
        var one = label.Transform.Size;
        size.SetText(string.Join(' ', Enumerable.Repeat("много слов в длинной строке", 6)));
        var many = label.Transform.Size;

        Assert.Equal(300, one.X);
        Assert.Equal(label.PreferredSize.Y + PreferTextSize.BORDER, many.Y);
        Assert.True(many.Y > one.Y);
    }

    /// <summary>
    /// The middle belongs to the start: 0.5 gives 0, and only a value above it gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.51f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.1f, 0f)]
    public void ScrollPositionFix_snaps_to_the_nearer_end(float x, float snapped)
    {
        var view = new SceneObject("View");
        view.Transform.Size = new Vector2(200, 100);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        var content = new SceneObject("Content", view);
        content.Transform.Size = new Vector2(800, 100);
        scroll.Content = content.Transform;
        // Starting in the middle makes either end a real move. The argument decides the end, not
        // this position: 0.51 goes to 1 although the view stands at 0.5.
        scroll.HorizontalNormalizedPosition = 0.5f;
        var fix = view.AddComponent<ScrollPositionFix>();

        fix.FixPosition(new Vector2(x, 0));

        Assert.Equal(snapped, scroll.HorizontalNormalizedPosition, 3);
    }

    public void Dispose() => _host.Dispose();
}
