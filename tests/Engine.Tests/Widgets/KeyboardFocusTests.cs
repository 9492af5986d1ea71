/*
 * Checks how keys move the focus between controls, what the focused control does with Enter and
 * Space, and when the focus ring shows. Grid lays out five buttons and a field and records each
 * button press by name, while Focused reads the selected object. Tests either set the selection
 * directly or reach it with Tab, then press keys and compare names. One test builds its own
 * scrolled list to check the order when rows are out of sight.
 */
namespace Brigade.Engine.Tests.Widgets;

/// <summary>The keyboard's focus on a plain grid of buttons: which control each key moves to, and what it presses.</summary>
public sealed class KeyboardFocusTests
{
    // Three buttons in a top line, two under them, one field at the foot:
    //   A  B  C
    //   D     E
    //   F(field)
    static WidgetKit Grid(List<string> pressed)
    {
        return new WidgetKit(k =>
        {
            // The top line is uneven on purpose of the check: A, B and C stand at 200, 210 and 195
            // yet are read from left to right, so small differences in height do not split a line.
            foreach (var (name, x, y) in new[] { ("A", -300f, 200f), ("B", 0f, 210f), ("C", 300f, 195f), ("D", -300f, 0f), ("E", 300f, 0f) })
                k.Button(name, x, y).OnClick.AddListener(() => pressed.Add(name));
            k.Input("F", 0, -200);
        });
    }

    /// <summary>
    /// Gives null while nothing is selected.
    /// </summary>
    static string? Focused(WidgetKit kit) => kit.Host.Loop.Events.Selected?.Name;

    /// <summary>
    /// With no focus Tab starts at A, and from F it wraps back to A. Arrows weigh direction against
    /// distance: Up from F goes to B, straight above, though D and E are nearer in height but 300
    /// to the side.
    /// </summary>
    [Theory]
    [InlineData(null, Key.Tab, "A")]
    [InlineData("A", Key.Tab, "B")]
    [InlineData("C", Key.Tab, "D")]
    [InlineData("F", Key.Tab, "A")]
    [InlineData("A", Key.Right, "B")]
    [InlineData("A", Key.Down, "D")]
    [InlineData("B", Key.Down, "F")]
    [InlineData("D", Key.Down, "F")]
    [InlineData("C", Key.Down, "E")]
    [InlineData("E", Key.Left, "D")]
    [InlineData("D", Key.Up, "A")]
    [InlineData("E", Key.Down, "F")]
    [InlineData("F", Key.Up, "B")]
    // Nothing further that way: the arrow goes on in reading order.
    [InlineData("C", Key.Right, "D")]
    [InlineData("A", Key.Left, "F")]
    public void A_key_moves_the_focus_to_the_next_control_that_way(string? from, Key key, string to)
    {
        using var kit = Grid([]);
        if (from is not null)
            kit.Host.Loop.Events.SetSelected(kit.Host.Get("Canvas/" + from));
        kit.Host.PressKey(key);
        Assert.Equal(to, Focused(kit));
        // A focus moved by key is marked with the ring, even if the starting selection was set
        // from code.
        Assert.True(kit.Host.Loop.Events.Focus.RingShown);
    }

    [Fact]
    public void Tab_reads_a_scrolled_list_where_it_stands_in_the_order_of_its_rows()
    {
        ScrollView scroll = null!;
        using var kit = new WidgetKit(k =>
        {
            k.Button("Back", y: 300);
            var view = WidgetKit.Box(k.Canvas, "List", 400, 300);
            view.AddComponent<Image>();
            view.AddComponent<RectMask>();
            scroll = view.AddComponent<ScrollView>();
            // Ten rows at a spacing of 100 fill the 1000 of content, with the first row's centre
            // 50 below its top edge.
            var content = WidgetKit.Box(view, "Content", 400, 1000);
            content.Transform.Pivot = new System.Numerics.Vector2(0.5f, 1);
            scroll.Content = content.Transform;
            for (int i = 0; i < 10; i++)
                k.Button("R" + i, y: -50 - 100 * i, w: 380, h: 90, parent: content);
            k.Button("Save", y: -300);
        });
        // Rows scrolled up past the list's top edge stand higher on the screen than the button above the list.
        scroll.Offset = new System.Numerics.Vector2(0, 600);
        // The 300-high view now shows the content from 600 to 900, which is R6 to R8. The other
        // rows are clipped but must still take their turn.
        kit.Host.Step();
        var order = new List<string?>();
        // Back, ten rows and Save make 12 stops, and the thirteenth press shows the wrap to the
        // start.
        for (int i = 0; i < 13; i++)
        {
            kit.Host.PressKey(Key.Tab);
            order.Add(Focused(kit));
        }
        Assert.Equal(["Back", "R0", "R1", "R2", "R3", "R4", "R5", "R6", "R7", "R8", "R9", "Save", "Back"], order);
    }

    [Fact]
    public void Shift_Tab_goes_back_Enter_and_Space_press_the_focused_control_and_a_pointer_press_takes_the_ring_away()
    {
        var pressed = new List<string>();
        using var kit = Grid(pressed);
        var focus = kit.Host.Loop.Events.Focus;
        focus.RingSprite = Sprite.FromArt("ui/focus_ring.svg", 64, 64);
        // With nothing focused, going back starts from the end of the order, so two presses pass F
        // and stop at E.
        kit.Host.KeyDown(Key.LeftShift);
        kit.Host.PressKey(Key.Tab);
        kit.Host.PressKey(Key.Tab);
        kit.Host.KeyUp(Key.LeftShift);
        Assert.Equal("E", Focused(kit));

        kit.Host.PressKey(Key.Enter);
        kit.Host.PressKey(Key.Space);
        // Enter and Space each press the button once; no key counts twice on its way down and up.
        Assert.Equal(["E", "E"], pressed);
        kit.Host.Step();
        Assert.True(focus.Ring is { IsActiveAndEnabled: true });
        Assert.Same(kit.Host.Get("Canvas/E"), focus.Ring!.GetComponent<FocusRing>()!.Target!.SceneObject);

        kit.Host.Click("Canvas/A");
        Assert.False(focus.RingShown);
        // The ring object survives the click and only lets go of its target, so it can still be
        // read here.
        Assert.Null(focus.Ring.GetComponent<FocusRing>()!.Target);
    }

    [Fact]
    public void A_screen_shortcut_skips_the_focused_control()
    {
        var pressed = new List<string>();
        using var kit = Grid(pressed);
        var shortcuts = new List<Key>();
        kit.Host.Loop.Events.UnhandledKey += e => shortcuts.Add(e.Key);
        // A key listed here is kept from the focused control and goes to UnhandledKey instead.
        kit.Host.Loop.Events.Focus.Shortcuts.Add(Key.Space);
        // A must have the focus first; otherwise Space would have no control to skip.
        kit.Host.PressKey(Key.Tab);
        kit.Host.PressKey(Key.Space);
        kit.Host.PressKey(Key.Enter);
        // Space reached the screen and pressed nothing; Enter stayed the focused button's.
        Assert.Equal(["A"], pressed);
        Assert.Contains(Key.Space, shortcuts);
        Assert.DoesNotContain(Key.Enter, shortcuts);
    }
}
