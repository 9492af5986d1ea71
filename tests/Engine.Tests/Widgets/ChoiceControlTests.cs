/*
 * Drives toggles and a slider with simulated clicks on a headless canvas and checks the values
 * they end up with. Each test builds its controls inside the WidgetKit callback, keeps them in
 * captured locals, and then clicks by scene path or by screen point.
 */
namespace Brigade.Engine.Tests.Widgets;

public sealed class ChoiceControlTests
{
    static Toggle MakeToggle(WidgetKit k, string name, float y)
    {
        var obj = WidgetKit.Box(k.Canvas, name, 300, 60, y: y);
        obj.AddComponent<Image>();
        return obj.AddComponent<Toggle>();
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_exactly_one_on()
    {
        Toggle a = null!, b = null!;
        var group = new ToggleGroup();
        using var kit = new WidgetKit(k =>
        {
            a = MakeToggle(k, "A", 100);
            b = MakeToggle(k, "B", -100);
        });
        var seen = new List<bool>();
        a.OnValueChanged.AddListener(seen.Add);

        kit.Host.Click("Canvas/A");
        kit.Host.Click("Canvas/A");
        Assert.Equal([true, false], seen);

        // A is off again here, so the next two clicks show A switching on and then B taking over
        // from it.
        a.Group = group;
        b.Group = group;
        kit.Host.Click("Canvas/A");
        kit.Host.Click("Canvas/B");
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        kit.Host.Click("Canvas/B"); // the one that is on stays on
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);
    }

    [Theory]
    [InlineData(0.75f, false, 0, 1, 0.75f)]
    [InlineData(0.75f, true, 0, 10, 8f)]
    [InlineData(0.01f, false, 5, 15, 5.1f)]
    public void A_slider_takes_its_value_from_where_it_is_pressed(float at, bool whole, float min, float max, float expected)
    {
        Slider slider = null!;
        using var kit = new WidgetKit(k =>
        {
            var obj = WidgetKit.Box(k.Canvas, "Volume", 400, 40);
            obj.AddComponent<Image>();
            slider = obj.AddComponent<Slider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
        });
        var centre = kit.Host.ScreenPointOf(slider.SceneObject);
        // The box is 400 wide with its centre at 0.5, so 0.75 lands (0.75 - 0.5) * 400 = 100 right
        // of the centre. Over 0 to 10 that is 7.5, which whole numbers round to 8.
        kit.Host.ClickAt(centre + new System.Numerics.Vector2((at - 0.5f) * 400, 0));
        Assert.Equal(expected, slider.Value, 0.05);

        // A value assigned past the range is held at the maximum: with 0 to 10, 110 becomes 10.
        slider.Value = max + 100;
        Assert.Equal(max, slider.Value);
    }
}
