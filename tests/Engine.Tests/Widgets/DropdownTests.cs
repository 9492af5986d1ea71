/*
 * Checks a dropdown from the opening click to the value it reports, using a template list built by
 * hand. Make builds the box, caption, scrolling list and sample row, and returns the kit together
 * with the dropdown, so each test has to dispose the kit itself. Tests open the list by clicking
 * the box, then pick a row, click elsewhere or press keys, and compare value, caption, events and
 * open state.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Widgets;

public sealed class DropdownTests
{
    /// <summary>A dropdown with a list template: a panel with a scroll view of 60-high rows.</summary>
    static (WidgetKit, Dropdown) Make(float y = 200)
    {
        Dropdown dropdown = null!;
        var kit = new WidgetKit(k =>
        {
            var obj = WidgetKit.Box(k.Canvas, "Language", 400, 80, y: y);
            obj.AddComponent<Image>();
            dropdown = obj.AddComponent<Dropdown>();
            dropdown.Caption = WidgetKit.Box(obj, "Caption", 300, 60).AddComponent<Label>();
            var list = WidgetKit.Box(obj, "List", 400, 260, y: -50);
            // With the pivot on the top edge, the panel hangs down from its position instead of
            // spreading both ways from it; the rows and content below do the same.
            list.Transform.Pivot = new Vector2(0.5f, 1);
            list.AddComponent<Image>();
            var rows = WidgetKit.Box(list, "Rows", 380, 240, y: -10);
            rows.Transform.Pivot = new Vector2(0.5f, 1);
            rows.AddComponent<Image>();
            rows.AddComponent<RectMask>();
            var scroll = rows.AddComponent<ScrollView>();
            var content = WidgetKit.Box(rows, "Content", 380, 60);
            content.Transform.Pivot = new Vector2(0.5f, 1);
            scroll.Content = content.Transform;
            var item = WidgetKit.Box(content, "Item", 380, 60);
            item.AddComponent<Image>();
            item.AddComponent<Button>();
            WidgetKit.Box(item, "Label", 300, 60).AddComponent<Label>();
            WidgetKit.Box(item, "Check", 30, 30).AddComponent<Image>();
            // Both templates are set before the options are added; the item is the row that the
            // list repeats, with its own Label and Check children.
            dropdown.Template = list;
            dropdown.ItemTemplate = item;
            dropdown.AddOptions(["Русский", "English", "Polski"]);
        });
        return (kit, dropdown);
    }

    /// <summary>
    /// Finds a shown row by its name prefix. The colon keeps index 1 from matching "Item 10:", and
    /// Single throws if the row is missing or found twice, for example when the list is closed.
    /// </summary>
    static SceneObject Row(HeadlessHost host, int index) =>
        host.FindAll<Button>(includeInactive: false).Select(b => b.SceneObject).Single(o => o.Name.StartsWith($"Item {index}:", StringComparison.Ordinal));

    [Fact]
    public void Picking_an_option_sets_the_value_caption_and_fires_once()
    {
        var (kit, dropdown) = Make();
        using var _ = kit;
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        Assert.Equal("Русский", dropdown.Caption!.Text);

        kit.Host.Click("Canvas/Language");
        Assert.True(dropdown.IsExpanded);
        kit.Host.Click(Row(kit.Host, 2));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Polski", dropdown.Caption.Text);
        Assert.Equal([2], changes);
        // The template row carries a Button too, so an empty result also means that the template
        // is inactive.
        Assert.Empty(kit.Host.FindAll<Button>(includeInactive: false)); // the rows are gone
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_without_a_change()
    {
        var (kit, dropdown) = Make();
        using var _ = kit;
        int changes = 0;
        dropdown.OnValueChanged.AddListener(_ => changes++);
        kit.Host.Click("Canvas/Language");
        kit.Host.ClickAt(new Vector2(30, 1050));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, changes);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void Arrow_keys_step_through_options_within_range_and_Esc_closes()
    {
        var (kit, dropdown) = Make();
        using var _ = kit;
        kit.Host.Click("Canvas/Language");
        // Three presses from option 0 would reach 3, but there are three options, so the value
        // stops at 2 and does not wrap to 0.
        kit.Host.PressKey(Key.Down);
        kit.Host.PressKey(Key.Down);
        kit.Host.PressKey(Key.Down);
        Assert.Equal(2, dropdown.Value);
        kit.Host.PressKey(Key.Up);
        Assert.Equal("English", dropdown.SelectedText);
        kit.Host.PressKey(Key.Escape);
        Assert.False(dropdown.IsExpanded);

        // An assigned index is held to the last option as well, so 99 becomes 2.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(-480, true)]
    public void The_list_opens_below_unless_it_would_leave_the_screen(float y, bool upward)
    {
        var (kit, dropdown) = Make(y);
        using var _ = kit;
        kit.Host.Click("Canvas/Language");
        var list = dropdown.Template!.Transform;
        var box = dropdown.Transform;
        // Y grows upward, so a rectangle's Y is its bottom edge and Y + Height its top. All four
        // edges go through TransformPoint because the list and the box have local spaces of their
        // own and can only be compared in a common one.
        float listTop = list.TransformPoint(new Vector2(0, list.LocalRect.Y + list.LocalRect.Height)).Y;
        float listBottom = list.TransformPoint(new Vector2(0, list.LocalRect.Y)).Y;
        float boxTop = box.TransformPoint(new Vector2(0, box.LocalRect.Y + box.LocalRect.Height)).Y;
        float boxBottom = box.TransformPoint(new Vector2(0, box.LocalRect.Y)).Y;
        Assert.True(upward ? listBottom >= boxTop : listTop <= boxBottom);
        Assert.True(listBottom >= -5.4f, "the list leaves the screen");

        // Picking a row after the check shows that the rows take clicks whichever way the list
        // opened.
        kit.Host.Click(Row(kit.Host, 1));
        Assert.Equal(1, dropdown.Value);
    }
}
