namespace Brigade.Engine.Raylib.Text;

/// <summary>The code points baked into the main font atlases: what Russian, English and Polish texts use.</summary>
static class CodePoints
{
    public static int[] ForLanguages()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
                list.Add(c);
        }
        Range(0x20, 0x7E);     // ASCII
        Range(0xA0, 0x17F);    // Latin-1 and Latin Extended-A (Polish ą ć ę ł ń ó ś ź ż)
        Range(0x400, 0x45F);   // Cyrillic
        Range(0x490, 0x491);
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2190, 0x2193); // arrows
        list.AddRange([0x2039, 0x203A, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25BC]);
        return list.ToArray();
    }

    /// <summary>Code points drawn with the CJK font when one is installed.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;
}
