/*
 * Checks where keyboard input goes: to the selected field, then up through its parents, and last
 * to the event system's UnhandledKey event. The constructor builds a form with two fields, and the
 * small handler components in it write to one shared log, so a test can assert the exact order of
 * events across objects. Key state polling is tested apart from that routing.
 */
namespace Brigade.Engine.Tests.Input;

public sealed class KeyRoutingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public KeyRoutingTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var form = new SceneObject("Form", canvas);
        form.Transform.Size = new System.Numerics.Vector2(800, 600);
        form.Add<Image>();
        form.Add<Form>().Log = _log;
        foreach (var name in new[] { "Name", "Mail" })
        {
            var field = new SceneObject(name, form);
            field.Transform.Size = new System.Numerics.Vector2(300, 60);
            // 100 above and below the form's middle, so the 60 high fields do not overlap and a
            // click reaches just one of them.
            field.Transform.LocalPosition = new System.Numerics.Vector3(0, name == "Name" ? 100 : -100, 0);
            field.Add<Image>();
            field.Add<Field>().Log = _log;
        }
        // Subscribed on the current event system, which the host has to have set up by now.
        EventSystem.Current!.UnhandledKey += e => _log.Add($"unhandled {e.Key}");
    }

    public void Dispose() => _host.Dispose();

    private sealed class Field : SceneComponent, ISelectHandler, IDeselectHandler, IKeyDownHandler, ITextInputHandler
    {
        public List<string> Log = null!;
        public string Text = "";

        public void OnSelect() => Log.Add($"select {Name}");

        public void OnDeselect() => Log.Add($"deselect {Name}");

        public void OnTextInput(string text) => Text += text;

        /// <summary>
        /// Only a Backspace that removes something is used up; other keys, and Backspace in an
        /// empty field, go on to the parents.
        /// </summary>
        public void OnKeyDown(KeyEventData e)
        {
            if (e.Key != Key.Backspace || Text.Length == 0) return;
            // Cuts one UTF-16 unit, which is why the test's text ends in a plain x after the
            // emoji.
            Text = Text[..^1];
            e.Use();
        }
    }

    /// <summary>Takes Enter for the whole form; Escape is left to whoever closes windows.</summary>
    private sealed class Form : SceneComponent, IKeyDownHandler
    {
        public List<string> Log = null!;

        public void OnKeyDown(KeyEventData e)
        {
            if (e.Key != Key.Enter) return;
            Log.Add("submit");
            e.Use();
        }
    }

    [Fact]
    public void Focused_field_gets_text_and_keys_then_its_parents_then_the_unhandled_event()
    {
        _host.Click("Canvas/Form/Name");
        _host.Type("Ёжик 🦔x");
        // Used by the field, so no "unhandled Backspace" shows up in the log.
        _host.PressKey(Key.Backspace);
        // The field leaves Enter alone, and the form above it logs "submit" and stops it there.
        _host.PressKey(Key.Enter);
        _host.PressKey(Key.Escape);

        Assert.Equal("Ёжик 🦔", _host.Get<Field>("Canvas/Form/Name").Text);
        Assert.Equal(["select Name", "submit", "unhandled Escape"], _log);
    }

    [Fact]
    public void Clicking_another_field_moves_focus_and_clicking_nothing_clears_it()
    {
        _host.Click("Canvas/Form/Name");
        _host.Click("Canvas/Form/Mail");
        Assert.Same(_host.Find("Canvas/Form/Mail"), EventSystem.Current!.Selected);
        // The corner of the window lies outside the centred 800x600 form, so the click hits
        // nothing and clears the selection.
        _host.ClickAt(new System.Numerics.Vector2(5, 5));
        Assert.Null(EventSystem.Current.Selected);
        // With nothing selected the text has no receiver, and Mail stays empty.
        _host.Type("lost");
        Assert.Equal(["select Name", "deselect Name", "select Mail", "deselect Mail"], _log);
        Assert.Equal("", _host.Get<Field>("Canvas/Form/Mail").Text);
    }

    [Fact]
    public void Key_state_is_polled_per_frame()
    {
        _host.KeyDown(Key.LeftShift);
        Assert.True(Brigade.Engine.Input.GetKeyDown(Key.LeftShift));
        // The "down" state lasts for the frame of the press; after the step only the held state
        // remains.
        _host.Step();
        Assert.False(Brigade.Engine.Input.GetKeyDown(Key.LeftShift));
        Assert.True(Brigade.Engine.Input.GetKey(Key.LeftShift));
        _host.KeyUp(Key.LeftShift);
        // A release shows at once, in the same frame, and ends the held state with it.
        Assert.True(Brigade.Engine.Input.GetKeyUp(Key.LeftShift));
        Assert.False(Brigade.Engine.Input.GetKey(Key.LeftShift));
    }
}
