/*
 * Chooses the font files for the game's text by querying the fc-list program. Locate first asks
 * List for fonts with the needed letters, settles on one family and takes its regular and bold
 * files, then asks again for a font covering Chinese. Without a usable text font the result is
 * null, while a missing CJK font is only logged and leaves Wide null.
 */
using System.Diagnostics;

namespace Brigade.Engine.Raylib.Text;

/// <summary>
/// Finds system fonts through fontconfig: a sans family that has Latin, Cyrillic and Polish letters
/// (regular and bold), and a CJK font where one is installed.
/// </summary>
public static class FontLocator
{
    // Families in order of preference; all of them cover the letters of the game's languages.
    static readonly string[] Preferred = ["Noto Sans", "DejaVu Sans", "Liberation Sans", "Open Sans", "Roboto", "Arial"];

    // Ж (Cyrillic) and ł (Polish): a font without both cannot show the game's texts.
    const string NeededCharset = ":charset=416 142";

    public static FontFiles? Locate(Action<string> log)
    {
        var candidates = List(NeededCharset);
        // The order of Preferred decides, not the order of the candidates.
        var family = Preferred.FirstOrDefault(f => candidates.Any(c => c.Families.Contains(f)));
        if (family is null)
        {
            // With no preferred family, takes the first whose leading name contains "Sans", then
            // simply the first; candidates are sorted by path.
            family = candidates.Select(c => c.Families[0]).FirstOrDefault(f => f.Contains("Sans", StringComparison.Ordinal))
                     ?? candidates.Select(c => c.Families[0]).FirstOrDefault();
        }
        if (family is null)
        {
            log("fonts: no installed font has Cyrillic and Polish letters (install fonts-dejavu-core); text cannot be drawn");
            return null;
        }
        var ofFamily = candidates.Where(c => c.Families[0] == family && c.Path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
                                              || c.Families[0] == family && c.Path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).ToList();
        // Some families, DejaVu Sans among them, call their regular style "Book". If neither style
        // exists, any file of the family serves.
        var regular = ofFamily.FirstOrDefault(c => c.Styles.Overlaps(["Regular", "Book"]))?.Path ?? ofFamily.FirstOrDefault()?.Path;
        if (regular is null)
        {
            log($"fonts: the family {family} has no TrueType or OpenType file; text cannot be drawn");
            return null;
        }
        // Styles are compared whole, so "Bold Italic" does not count as "Bold". Falling back to
        // the regular path makes both paths equal, which RaylibFonts detects to share one set of
        // atlases.
        var bold = ofFamily.FirstOrDefault(c => c.Styles.Contains("Bold"))?.Path ?? regular;

        // No extension filter here, since RaylibFonts passes this file through TrueTypeCollection,
        // which handles .ttc. A regular sans is preferred; otherwise the first font covering
        // Chinese is taken.
        var wide = List(":lang=zh")
            .Where(c => c.Families.Any(f => f.Contains("Sans", StringComparison.Ordinal)) && c.Styles.Overlaps(["Regular", "Book"]))
            .Select(c => c.Path)
            .FirstOrDefault()
            ?? List(":lang=zh").Select(c => c.Path).FirstOrDefault();
        if (wide is null)
            log("fonts: no CJK font is installed; Chinese, Japanese and Korean letters show as boxes (install fonts-noto-cjk)");
        return new FontFiles(regular, bold, wide);
    }

    sealed record Candidate(string Path, string[] Families, HashSet<string> Styles);

    /// <summary>
    /// Gives an empty list when fc-list cannot be started, which Locate treats like finding no
    /// match.
    /// </summary>
    static List<Candidate> List(string pattern)
    {
        var result = new List<Candidate>();
        string output;
        try
        {
            using var fc = Process.Start(new ProcessStartInfo("fc-list", [pattern, "file", "family", "style"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (fc is null)
                return result;
            // Output is read to its end before waiting, because a full pipe would stall fc-list
            // and it would not exit.
            output = fc.StandardOutput.ReadToEnd();
            fc.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return result; // no fontconfig on this machine
        }
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // "/path/file.ttf: Family,Other:style=Bold,Fett"
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon < 0)
                continue;
            var path = line[..colon];
            var rest = line[(colon + 2)..];
            int styleAt = rest.IndexOf(":style=", StringComparison.Ordinal);
            var families = (styleAt < 0 ? rest : rest[..styleAt]).Split(',');
            // The 7 is the length of ":style="; a line without that part still yields a candidate,
            // with no styles.
            var styles = styleAt < 0 ? [] : rest[(styleAt + 7)..].Split(',');
            result.Add(new Candidate(path, families, new HashSet<string>(styles)));
        }
        // Sorting by path makes the "first match" choices in Locate independent of the order
        // fc-list prints.
        result.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return result;
    }
}
