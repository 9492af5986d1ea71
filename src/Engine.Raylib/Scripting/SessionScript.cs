/*
 * Turns the text of a scripted session into commands and error messages, carrying on past bad
 * lines so that one run reports every problem. Parse walks the lines, cuts each into a verb and
 * the rest, and passes both to ParseLine along with the untrimmed line. ParseLine yields either a
 * command or a problem, and uses SplitNames where a verb takes names. No state outlives a call,
 * and nothing is executed here.
 */
using System.Globalization;

namespace Brigade.Engine.Raylib.Scripting;

/// <summary>
/// A scripted session, one command a line:
/// <c>wait N</c> (N frames), <c>wait Ns</c> (N seconds of frame time), <c>click NAME</c>,
/// <c>hover NAME</c> (the pointer rests on it), <c>drag FROM TO</c>, <c>type TEXT</c> (the rest of the line, as typed), <c>key KEY</c>,
/// <c>shot FILE.png</c>, <c>quit</c>. Blank lines and lines starting with # are skipped.
/// Names are object paths ("Gallery/Buttons/Play") or object names; a name with spaces goes in double quotes.
/// </summary>
public static class SessionScript
{
    public static IReadOnlyList<ScriptCommand> Parse(string text, out IReadOnlyList<string> errors)
    {
        var commands = new List<ScriptCommand>();
        var problems = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            int space = line.IndexOf(' ');
            // The verb is matched without regard to case; names and text keep theirs.
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            // Numbers start at 1 and count skipped lines too, so they match what an editor shows.
            var command = ParseLine(i + 1, verb, rest, lines[i], out var problem);
            if (command is null)
                problems.Add($"line {i + 1}: {problem}");
            else
                commands.Add(command);
        }
        errors = problems;
        return commands;
    }

    /// <summary>
    /// Returns null exactly when problem is set; Parse relies on this to tell errors from commands.
    /// </summary>
    static ScriptCommand? ParseLine(int n, string verb, string rest, string raw, out string? problem)
    {
        problem = null;
        switch (verb)
        {
            case "wait":
                bool seconds = rest.EndsWith('s');
                var number = seconds ? rest[..^1] : rest;
                // Invariant culture reads "1.5" alike on every machine. "wait 1.5s" loses its
                // suffix and gives 1.5 seconds, "wait 1.5" fails the whole-frame test, and a bare
                // "wait" fails to parse; zero is accepted.
                if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || amount < 0
                    || (!seconds && amount != MathF.Floor(amount)))
                {
                    problem = "wait expects a whole number of frames (wait 30) or seconds (wait 1.5s)";
                    return null;
                }
                return new ScriptCommand(n, seconds ? ScriptVerb.WaitSeconds : ScriptVerb.WaitFrames, Amount: amount);
            case "click":
            case "hover":
            case "shot":
            case "key":
                var names = SplitNames(rest);
                if (names.Count != 1)
                {
                    problem = $"{verb} expects one name";
                    return null;
                }
                return new ScriptCommand(n, verb switch
                {
                    "click" => ScriptVerb.Click,
                    "hover" => ScriptVerb.Hover,
                    "shot" => ScriptVerb.Shot,
                    _ => ScriptVerb.Key,
                }, names[0]);
            case "drag":
                var ends = SplitNames(rest);
                if (ends.Count != 2)
                {
                    problem = "drag expects two names: drag FROM TO";
                    return null;
                }
                return new ScriptCommand(n, ScriptVerb.Drag, ends[0], ends[1]);
            case "type":
                // Text is taken exactly as written after "type ", inner spaces and all.
                int at = raw.IndexOf("type", StringComparison.OrdinalIgnoreCase) + 4;
                // Skips the single separator after the verb: for "  type  hi", at is 6 and the
                // text is " hi". A bare "type" ends at the line's end and gives an empty text.
                var typed = at < raw.Length ? raw[(at + 1)..] : "";
                return new ScriptCommand(n, ScriptVerb.Type, typed.TrimEnd('\r'));
            case "quit":
                return new ScriptCommand(n, ScriptVerb.Quit);
            default:
                problem = $"unknown command \"{verb}\"";
                return null;
        }
    }

    /// <summary>
    /// Splits at spaces, except inside quotes that open a name: "Main Menu" in quotes followed by
    /// Play gives two names. A quote in mid-name is kept as an ordinary character.
    /// </summary>
    static List<string> SplitNames(string rest)
    {
        var names = new List<string>();
        int i = 0;
        while (i < rest.Length)
        {
            if (rest[i] == ' ')
            {
                i++;
                continue;
            }
            if (rest[i] == '"')
            {
                int end = rest.IndexOf('"', i + 1);
                // An unclosed quote takes the rest of the line; i then lands past the end, which
                // ends the loop.
                if (end < 0)
                    end = rest.Length;
                names.Add(rest[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int stop = rest.IndexOf(' ', i);
            if (stop < 0)
                stop = rest.Length;
            names.Add(rest[i..stop]);
            i = stop;
        }
        return names;
    }
}
