/*
 * Exercises a text field through simulated keys, typed text, clipboard and clicks, and reads back
 * its text, caret, selection and label. Most tests start from Focused, which builds one field and
 * clicks it, since typing reaches only the field that has the focus. Chord holds a modifier for
 * shortcuts such as select all or paste. State carries over from step to step within a test, so
 * the order of key presses matters.
 */
namespace Brigade.Engine.Tests.Widgets;

public sealed class InputFieldTests
{
    /// <summary>
    /// The setup runs while the scene is being built, before the focusing click, so a limit,
    /// password mode or read-only flag is in force before the first key arrives. The caller owns
    /// the returned kit and must dispose it.
    /// </summary>
    static (WidgetKit Kit, InputField Field) Focused(Action<InputField>? setup = null)
    {
        InputField field = null!;
        var kit = new WidgetKit(k =>
        {
            field = k.Input("Name");
            setup?.Invoke(field);
        });
        kit.Host.Click("Canvas/Name");
        return (kit, field);
    }

    /// <summary>
    /// The modifier is released at the end so that it does not alter the keys that follow.
    /// </summary>
    static void Chord(HeadlessHost host, Key modifier, Key key)
    {
        host.KeyDown(modifier);
        host.PressKey(key);
        host.KeyUp(modifier);
    }

    [Fact]
    public void Typing_Cyrillic_and_Polish_letters_edits_at_the_caret()
    {
        var (kit, field) = Focused();
        using var _ = kit;
        kit.Host.Type("Zażółć gęślą");
        kit.Host.Type(" Привет, ёжик");
        Assert.Equal("Zażółć gęślą Привет, ёжик", field.Text);
        Assert.Equal(field.Text.Length, field.CaretPosition);

        kit.Host.PressKey(Key.Home);
        kit.Host.Type("«");
        kit.Host.PressKey(Key.End);
        kit.Host.Type("»");
        Assert.Equal("«Zażółć gęślą Привет, ёжик»", field.Text);
        // Outside password mode the label shows the same characters as the field's value.
        Assert.Equal("«Zażółć gęślą Привет, ёжик»", field.TextLabel!.Text);
    }

    [Fact]
    public void Caret_and_selection_edits()
    {
        var (kit, field) = Focused();
        using var _ = kit;
        kit.Host.Type("hello brave world");

        kit.Host.PressKey(Key.Backspace);                 // hello brave worl
        Chord(kit.Host, Key.LeftControl, Key.Left);       // caret before "worl"
        Chord(kit.Host, Key.LeftShift, Key.Left);         // selects the space
        kit.Host.Type("_");                               // replaces it
        Assert.Equal("hello brave_worl", field.Text);
        // In "hello brave worl" the space sits at index 11. The underscore takes its place and the
        // caret ends right after it, at 12.
        Assert.Equal(12, field.CaretPosition);

        kit.Host.PressKey(Key.Home);
        kit.Host.PressKey(Key.Delete);
        Assert.Equal("ello brave_worl", field.Text);

        Chord(kit.Host, Key.LeftControl, Key.Right);      // after "ello"
        kit.Host.KeyDown(Key.LeftShift);
        kit.Host.PressKey(Key.End);
        kit.Host.KeyUp(Key.LeftShift);
        // Control and Right left the caret at index 4, and Shift with End stretches the selection
        // from there to the end, including the leading space.
        Assert.Equal(" brave_worl", field.SelectedText);
        kit.Host.PressKey(Key.Backspace);
        Assert.Equal("ello", field.Text);

        Chord(kit.Host, Key.LeftControl, Key.Backspace);  // the word before the caret
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Clipboard_copy_cut_and_paste()
    {
        var (kit, field) = Focused();
        using var _ = kit;
        kit.Host.Type("coupon CODE");
        Chord(kit.Host, Key.LeftControl, Key.A);
        Chord(kit.Host, Key.LeftControl, Key.C);
        Assert.Equal("coupon CODE", kit.Host.Clipboard.GetText());

        // Select all is still in effect after copying. End drops the selection, so the paste is
        // added after the text instead of replacing it.
        kit.Host.PressKey(Key.End);
        kit.Host.Clipboard.SetText("-42\nnext line");
        Chord(kit.Host, Key.LeftControl, Key.V);
        // A one-line field joins pasted lines with a space.
        Assert.Equal("coupon CODE-42 next line", field.Text);

        Chord(kit.Host, Key.LeftControl, Key.A);
        // Cutting removes the selected text and also overwrites the clipboard, which held the line
        // break until now.
        Chord(kit.Host, Key.LeftControl, Key.X);
        Assert.Equal("", field.Text);
        Assert.Equal("coupon CODE-42 next line", kit.Host.Clipboard.GetText());
    }

    [Theory]
    [InlineData("abcdefgh", 5, "abcde")]
    [InlineData("ąęłńóśźż", 3, "ąęł")]
    [InlineData("e\u0301e\u0301e\u0301", 2, "e\u0301e\u0301")] // a letter with a combining accent counts once
    [InlineData("👍👍👍", 2, "👍👍")]
    public void The_character_limit_holds_for_typing_and_pasting(string typed, int limit, string expected)
    {
        // The limit counts letters as a reader sees them, not chars: two thumbs are four chars and
        // still fit a limit of 2.
        var (kit, field) = Focused(f => f.CharacterLimit = limit);
        using var _ = kit;
        kit.Host.Type(typed);
        Assert.Equal(expected, field.Text);

        // The field is already full from typing, so the paste must add nothing.
        kit.Host.Clipboard.SetText(typed);
        Chord(kit.Host, Key.LeftControl, Key.V);
        Assert.Equal(expected, field.Text);

        // Text assigned from code is cut by the same limit: "abcdefgh" twice over with a limit of
        // 5 leaves "abcde".
        field.Text = typed + typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Passwords_show_dots_and_never_reach_the_clipboard()
    {
        var (kit, field) = Focused(f => f.ContentType = InputContentType.Password);
        using var _ = kit;
        // A known text is put on the clipboard first, so that finding it unchanged later shows
        // that neither copy nor cut wrote to it.
        kit.Host.Clipboard.SetText("before");
        kit.Host.Type("sekret ł");
        Assert.Equal("sekret ł", field.Text);
        // "sekret ł" has eight characters, the space included, and each one becomes a dot in the
        // label while the field's value stays readable.
        Assert.Equal(new string('•', 8), field.TextLabel!.Text);

        Chord(kit.Host, Key.LeftControl, Key.A);
        Chord(kit.Host, Key.LeftControl, Key.C);
        // Cut is refused as a whole: it must not delete the text either, or the password would be
        // lost without a copy.
        Chord(kit.Host, Key.LeftControl, Key.X);
        Assert.Equal("before", kit.Host.Clipboard.GetText());
        Assert.Equal("sekret ł", field.Text);
    }

    [Fact]
    public void Read_only_fields_refuse_edits_but_allow_copying()
    {
        var (kit, field) = Focused(f =>
        {
            // The starting text comes from code, because a read-only field takes none from the
            // keyboard.
            f.SetTextWithoutNotify("fixed");
            f.ReadOnly = true;
        });
        using var _ = kit;
        // Typing, deleting and pasting are tried in turn, and one comparison afterwards covers all
        // three.
        kit.Host.Type("x");
        kit.Host.PressKey(Key.Backspace);
        kit.Host.Clipboard.SetText("pasted");
        Chord(kit.Host, Key.LeftControl, Key.V);
        Assert.Equal("fixed", field.Text);

        Chord(kit.Host, Key.LeftControl, Key.A);
        Chord(kit.Host, Key.LeftControl, Key.C);
        Assert.Equal("fixed", kit.Host.Clipboard.GetText());
    }

    [Fact]
    public void Markup_typed_into_a_field_is_shown_as_typed()
    {
        var (kit, field) = Focused();
        using var _ = kit;
        kit.Host.Type("<b>bold</b> <color=#FF0000>");
        // Plain is the text left after markup is read. Had the tags been taken as formatting, only
        // "bold" and a space would remain.
        Assert.Equal("<b>bold</b> <color=#FF0000>", field.TextLabel!.Layout.Text.Plain);
    }

    [Fact]
    public void Enter_submits_Tab_moves_on_and_the_placeholder_shows_only_when_empty()
    {
        InputField first = null!, second = null!;
        using var kit = new WidgetKit(k =>
        {
            first = k.Input("Login", y: 100);
            second = k.Input("Password", y: -100);
        });
        var submitted = new List<string>();
        first.OnSubmit.AddListener(submitted.Add);
        // The placeholder is a separate scene object that is switched on while the text is empty
        // and off after the first typing.
        Assert.True(first.Placeholder!.SceneObject.ActiveSelf);

        kit.Host.Click("Canvas/Login");
        kit.Host.Type("anna@example.com");
        Assert.False(first.Placeholder.SceneObject.ActiveSelf);
        kit.Host.PressKey(Key.Enter);
        Assert.Equal(["anna@example.com"], submitted);

        kit.Host.PressKey(Key.Tab);
        Assert.True(second.IsFocused);
        Assert.False(first.IsFocused);
        kit.Host.Type("pw");
        // "pw" went only to the second field, so moving the focus also moved the typing.
        Assert.Equal(("anna@example.com", "pw"), (first.Text, second.Text));
    }

    [Fact]
    public void Clicking_places_the_caret_and_unfocused_fields_ignore_typing()
    {
        var (kit, field) = Focused();
        using var _ = kit;
        kit.Host.Type("abcdef");
        kit.Host.Step(30); // long enough after the focusing click that this is no double-click
        var label = field.TextLabel!;
        // Click at the left edge of the text: the caret goes to the start.
        var left = label.Transform.TransformPoint(new System.Numerics.Vector2(label.Transform.LocalRect.X + 1, 0));
        // The point is found in world space from the label's left edge, one unit inside it, while
        // ClickAt expects screen coordinates.
        kit.Host.ClickAt(kit.Host.Loop.Camera.WorldToScreen(left));
        Assert.Equal(0, field.CaretPosition);

        // A second click on the same spot soon after selects the word there.
        kit.Host.ClickAt(kit.Host.Loop.Camera.WorldToScreen(left));
        // "abcdef" is a single word, so selecting the word takes the whole text.
        Assert.Equal("abcdef", field.SelectedText);

        kit.Host.ClickAt(new System.Numerics.Vector2(5, 5)); // nothing there: the field loses the focus
        kit.Host.Type("zzz");
        Assert.Equal("abcdef", field.Text);
    }
}
