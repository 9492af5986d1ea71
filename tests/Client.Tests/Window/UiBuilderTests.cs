/*
 * Builds small screens with the layout builder in a headless host and drives them with clicks and
 * keys. The builder callback runs when the registered scene is loaded, and only then are the
 * captured controls set; tests therefore register, load and step before they touch anything.
 */
using Brigade.Engine;

namespace Brigade.Client.Tests.Window;

/// <summary>Screens built with the layout builder behave as a player expects, headless.</summary>
public sealed class UiBuilderTests
{
    [Fact]
    public void Esc_closes_only_the_topmost_window_and_the_close_button_closes_too()
    {
        using var host = new HeadlessHost();
        SceneObject first = null!, second = null!;
        int taps = 0;
        host.Register("Screen", 0, () =>
        {
            var ui = Ui.Canvas();
            ui.Button(ui.Root, "Play", (0, 300), () => taps++, name: "Play");
            first = ui.Window("Settings", (800, 500), "Settings");
            second = ui.Window("Confirm", (600, 300), "Sure?");
        });
        host.Load("Screen");
        host.Step();
        // Windows are built closed and wait for Open.
        Assert.False(first.ActiveSelf);

        first.GetComponent<UiModalWindow>()!.Open();
        // A step lets the opened window take effect before the click is aimed at the button behind
        // it.
        host.Step();
        // The open window dims and blocks the screen behind it.
        host.ClickAt(host.ScreenPointOf(host.Get("Canvas/Play")));
        Assert.Equal(0, taps);

        second.GetComponent<UiModalWindow>()!.Open();
        host.Step();
        host.PressKey(Key.Escape);
        // Second was opened last and lies on top, so one Escape closes it and leaves first open.
        Assert.Equal((true, false), (first.ActiveSelf, second.ActiveSelf));

        host.Click("Canvas/Settings/CloseButton");
        Assert.False(first.ActiveSelf);
        // With both windows closed the same button gets the click, so the earlier zero came from
        // the blocking window and not from a dead button.
        host.Click("Canvas/Play");
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Built_controls_work_through_their_parts()
    {
        using var host = new HeadlessHost();
        InputField field = null!;
        Dropdown dropdown = null!;
        Toggle toggle = null!;
        host.Register("Form", 0, () =>
        {
            var ui = Ui.Canvas();
            var panel = ui.Panel(ui.Root, "Form", (900, 800));
            field = ui.Input(panel, "Name", (0, 250), name: "Name", limit: 8);
            toggle = ui.Toggle(panel, "Music", (0, 120), name: "Music");
            dropdown = ui.Dropdown(panel, ["Русский", "English", "Polski"], (0, 0), name: "Language");
        });
        host.Load("Form");
        host.Step();

        host.Click("Canvas/Form/Name");
        host.Type("Łukasz Ковальский");
        // The limit of 8 counts the space: six letters, the space and one Cyrillic letter fit, and
        // the rest of the typing is dropped.
        Assert.Equal("Łukasz К", field.Text);
        Assert.Equal("Łukasz К", field.TextLabel!.Text);

        host.Click("Canvas/Form/Music");
        Assert.True(toggle.IsOn);

        host.Click("Canvas/Form/Language");
        // The list's items are found by name once the click has opened it. They are numbered from
        // 0, so "Item 1:" is the second option, English.
        var english = host.FindAll<Button>(includeInactive: false).Single(b => b.SceneObject.Name.StartsWith("Item 1:", StringComparison.Ordinal));
        host.Click(english.SceneObject);
        Assert.Equal(("English", "English"), (dropdown.SelectedText, dropdown.Caption!.Text));
    }
}
