/*
 * Checks the window stack of a canvas through real clicks and key presses on a headless host.
 * Build makes two closed windows, A and B, each with its own default button, plus a button behind
 * them that counts presses. Tests open a window by activating its object and step the host before
 * looking at the stack, its dimmer or the order of siblings. Log and Pressed record which buttons
 * were reached.
 */
namespace Brigade.Engine.Tests.Widgets;

/// <summary>The canvas's window stack: one dimmer under the top window, Esc closes it (asking first), Enter presses its default button.</summary>
public sealed class WindowStackTests
{
    /// <summary>
    /// Holds what the build callback creates. It is a class, so the listeners and the test share
    /// one Pressed counter and one Log.
    /// </summary>
    sealed class Windows
    {
        public StackedWindow A = null!, B = null!;
        public Button Behind = null!, OkA = null!, OkB = null!;
        public int Pressed;
        public List<string> Log = [];
    }

    static (WidgetKit Kit, Windows W) Build()
    {
        var w = new Windows();
        var kit = new WidgetKit(k =>
        {
            // At x -700 and 200 wide the button spans -800 to -600, clear of window A, which
            // reaches only to -450. A click on it can therefore be stopped by the dimmer but not
            // by the window itself.
            w.Behind = k.Button("Behind", x: -700);
            w.Behind.OnClick.AddListener(() => w.Pressed++);
            w.A = Window(k, "A", 900);
            w.B = Window(k, "B", 500);
            w.OkA = k.Button("OkA", parent: w.A.SceneObject);
            w.OkA.OnClick.AddListener(() => w.Log.Add("ok A"));
            w.OkB = k.Button("OkB", parent: w.B.SceneObject);
            w.OkB.OnClick.AddListener(() => w.Log.Add("ok B"));
            w.A.DefaultButton = w.OkA;
            w.B.DefaultButton = w.OkB;
        });
        return (kit, w);
    }

    static StackedWindow Window(WidgetKit k, string name, float size)
    {
        var obj = WidgetKit.Box(k.Canvas, name, size, size * 0.6f);
        obj.AddComponent<Image>();
        var window = obj.AddComponent<StackedWindow>();
        // Windows start closed, so that each test decides when and in which order they open.
        obj.SetActive(false);
        return window;
    }

    /// <summary>
    /// The kit adds no WindowStack itself, so tests call this after a window has been opened.
    /// </summary>
    static WindowStack Stack(WidgetKit kit) => kit.Canvas.GetComponent<WindowStack>()!;

    /// <summary>
    /// Later siblings are drawn over earlier ones, so a higher index means nearer to the front.
    /// </summary>
    static int Index(SceneObject o) => o.Transform.GetSiblingIndex();

    [Fact]
    public void One_dimmer_follows_the_top_window_blocks_the_screen_and_goes_with_the_last_window()
    {
        var (kit, w) = Build();
        using var _ = kit;
        w.A.SceneObject.SetActive(true);
        kit.Host.Step();
        var dimmer = Stack(kit).Dimmer!;
        // One index below the window means directly under it, with nothing between the two.
        Assert.Equal(Index(w.A.SceneObject) - 1, Index(dimmer.SceneObject));
        kit.Host.ClickAt(kit.Host.ScreenPointOf(w.Behind.SceneObject));
        Assert.Equal(0, w.Pressed);

        w.B.SceneObject.SetActive(true);
        kit.Host.Step();
        Assert.Equal(Index(w.B.SceneObject) - 1, Index(dimmer.SceneObject));
        // The dimmer now lies between A and B, so A is dimmed along with the rest of the screen.
        Assert.True(Index(dimmer.SceneObject) > Index(w.A.SceneObject));
        Assert.Single(kit.Canvas.Transform.Children, c => c.SceneObject.Name == dimmer.SceneObject.Name);

        // A brought to the front after B opened is the top window now: the dimmer moves under it.
        w.A.Transform.SetAsLastSibling();
        kit.Host.Step();
        Assert.Same(w.A, Stack(kit).Top);
        Assert.Equal(Index(w.A.SceneObject) - 1, Index(dimmer.SceneObject));

        w.A.SceneObject.SetActive(false);
        w.B.SceneObject.SetActive(false);
        kit.Host.Step();
        Assert.True(Stack(kit).IsEmpty);
        // The dimmer is switched off rather than removed, and the click below proves that it no
        // longer blocks.
        Assert.False(dimmer.SceneObject.ActiveSelf);
        kit.Host.ClickAt(kit.Host.ScreenPointOf(w.Behind.SceneObject));
        Assert.Equal(1, w.Pressed);
    }

    [Fact]
    public void Esc_closes_the_top_window_first_and_a_window_may_refuse_until_the_player_agrees()
    {
        var (kit, w) = Build();
        using var _ = kit;
        bool saved = false;
        int asked = 0;
        // Counting the calls shows that the window is asked once for each Esc, and not at all
        // while B is on top.
        w.A.CanClose = () =>
        {
            asked++;
            return saved;
        };
        w.A.SceneObject.SetActive(true);
        w.B.SceneObject.SetActive(true);
        kit.Host.Step();
        // Listens after the stack, as a screen's own Esc handler does.
        var unhandled = new List<Key>();
        kit.Host.Loop.Events.UnhandledKey += e =>
        {
            if (!e.Used)
                unhandled.Add(e.Key);
        };

        kit.Host.PressKey(Key.Escape);
        Assert.Equal((true, false), (w.A.SceneObject.ActiveSelf, w.B.SceneObject.ActiveSelf));
        // A refuses, so it stays open, yet the key still counts as used: the list checked at the
        // end holds a single Escape, the one pressed after both windows had closed.
        kit.Host.PressKey(Key.Escape);
        Assert.Equal((true, 1), (w.A.SceneObject.ActiveSelf, asked));
        saved = true;
        kit.Host.PressKey(Key.Escape);
        Assert.Equal((false, 2), (w.A.SceneObject.ActiveSelf, asked));
        // With no window left, Esc is free for the screen (a quit question).
        kit.Host.PressKey(Key.Escape);
        Assert.Equal([Key.Escape], unhandled);
    }

    [Fact]
    public void Enter_presses_the_default_button_of_the_top_window_only_and_not_a_disabled_one()
    {
        var (kit, w) = Build();
        using var _ = kit;
        w.A.SceneObject.SetActive(true);
        kit.Host.Step();
        // A control focused before a window opens over it must not take Enter.
        kit.Host.Click(w.OkA.SceneObject);
        // The click itself logged "ok A"; clearing leaves only what Enter does from here on.
        w.Log.Clear();
        w.B.SceneObject.SetActive(true);
        kit.Host.Step();

        kit.Host.PressKey(Key.Enter);
        Assert.Equal(["ok B"], w.Log);
        w.OkB.Interactable = false;
        // With B's button disabled the key does nothing, and it does not fall through to A's
        // button underneath.
        kit.Host.PressKey(Key.KeypadEnter);
        Assert.Equal(["ok B"], w.Log);
        w.B.SceneObject.SetActive(false);
        kit.Host.Step();
        kit.Host.PressKey(Key.Enter);
        Assert.Equal(["ok B", "ok A"], w.Log);
    }

    [Fact]
    public void Copies_of_a_window_template_join_the_stack_and_the_earliest_copy_drawn_last_is_on_top()
    {
        var (kit, w) = Build();
        using var _ = kit;
        var copies = new List<StackedWindow>();
        for (int i = 0; i < 3; i++)
        {
            // The template A stays inactive, so the stack counts the three copies and not A.
            var copy = EngineObject.Instantiate(w.A, kit.Canvas.Transform);
            copy.SceneObject.Name = "Copy" + i;
            copy.SceneObject.SetActive(true);
            copies.Add(copy);
        }
        kit.Host.Step();
        Assert.Equal(3, Stack(kit).Count);
        // Each copy is added after the one before, so copies[2] is the last sibling and the top
        // window.
        Assert.Same(copies[2], Stack(kit).Top);
        // The default button of each copy is its own.
        Assert.Same(copies[2].SceneObject, copies[2].DefaultButton!.Transform.Parent!.SceneObject);

        kit.Host.PressKey(Key.Escape);
        Assert.Same(copies[1], Stack(kit).Top);
        // Destroying an open window must take it off the stack just as closing does, leaving
        // copies[0] with the dimmer under it.
        EngineObject.Destroy(copies[1].SceneObject);
        kit.Host.Step();
        Assert.Same(copies[0], Stack(kit).Top);
        Assert.Equal(Index(copies[0].SceneObject) - 1, Index(Stack(kit).Dimmer!.SceneObject));
    }
}
