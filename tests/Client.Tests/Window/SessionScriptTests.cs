/*
 * Feeds script text to the parser and checks the commands it returns together with the list of
 * errors.
 */
using Brigade.Engine.Raylib.Scripting;

namespace Brigade.Client.Tests.Window;

public sealed class SessionScriptTests
{
    [Fact]
    public void Every_command_is_read_with_its_arguments()
    {
        var commands = SessionScript.Parse("""
            # a comment, then a blank line

            wait 30
            wait 1.5s
            click Canvas/Window/Ok
            hover PlayButton
            drag "Card One" Slot3
            type  Zażółć, Привет  two spaces
            key Shift+Tab
            shot out/a.png
            quit
            """, out var errors);

        Assert.Empty(errors);
        // Quotes join "Card One" into one name. Type takes the rest of its line after a single
        // space, so the second space before the text stays, as do the inner ones.
        Assert.Equal(
        [
            new ScriptCommand(3, ScriptVerb.WaitFrames, Amount: 30),
            new ScriptCommand(4, ScriptVerb.WaitSeconds, Amount: 1.5f),
            new ScriptCommand(5, ScriptVerb.Click, "Canvas/Window/Ok"),
            new ScriptCommand(6, ScriptVerb.Hover, "PlayButton"),
            new ScriptCommand(7, ScriptVerb.Drag, "Card One", "Slot3"),
            new ScriptCommand(8, ScriptVerb.Type, " Zażółć, Привет  two spaces"),
            new ScriptCommand(9, ScriptVerb.Key, "Shift+Tab"),
            new ScriptCommand(10, ScriptVerb.Shot, "out/a.png"),
            new ScriptCommand(11, ScriptVerb.Quit),
        ], commands);
    }

    /// <summary>
    /// A wait without the "s" counts frames, so 2.5 is refused here although 1.5s is valid.
    /// </summary>
    [Theory]
    [InlineData("wait", "wait expects")]
    [InlineData("wait 2.5", "wait expects")]
    [InlineData("wait -1", "wait expects")]
    [InlineData("click", "click expects one name")]
    [InlineData("drag OnlyOne", "drag expects two names")]
    [InlineData("jump Somewhere", "unknown command \"jump\"")]
    public void Mistakes_are_reported_with_their_line(string line, string message)
    {
        var commands = SessionScript.Parse("wait 1\n" + line, out var errors);
        Assert.Single(commands);
        var error = Assert.Single(errors);
        Assert.StartsWith("line 2:", error);
        Assert.Contains(message, error);
    }
}
