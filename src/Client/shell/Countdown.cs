using System.Globalization;

/// <summary>
/// The one way a countdown reads: hours ":" minutes ":" seconds, each at least two digits, hours
/// going past 24 (25:00:00); the rating timer's day form puts a day count and a point in front.
/// </summary>
public static class Countdown
{
    /// <summary>What a countdown shows where there is no time to count (the rating timer at exactly zero).</summary>
    public const string Empty = "--:--:--";

    /// <summary>Room for any countdown <see cref="Format(long, Span{char})"/> writes (hours of a long included).</summary>
    public const int MaxLength = 32;

    /// <summary>The time left as HH:MM:SS; nothing left (or less) reads 00:00:00.</summary>
    public static string Format(long seconds)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(seconds, text)]);
    }

    /// <summary>Writes the time left as HH:MM:SS into <paramref name="into"/> (at least <see cref="MaxLength"/> long) and returns its length.</summary>
    public static int Format(long seconds, Span<char> into)
    {
        if (seconds < 0)
            seconds = 0;
        long hours = seconds / 3600;
        long minutes = seconds / 60 % 60;
        long rest = seconds % 60;
        if (!into.TryWrite(CultureInfo.InvariantCulture, $"{hours:D2}:{minutes:D2}:{rest:D2}", out int written))
            throw new ArgumentException($"A countdown needs {MaxLength} characters of room.", nameof(into));
        return written;
    }

    /// <summary>The time left as HH:MM:SS, or <see cref="Empty"/> when it is exactly zero.</summary>
    public static string FormatOrEmpty(long seconds) => seconds == 0 ? Empty : Format(seconds);

    /// <summary>The time left with whole days in front ("1.02:03:04") from a day on, HH:MM:SS below it.</summary>
    public static string FormatWithDays(long seconds)
    {
        if (seconds < 86400)
            return Format(seconds);
        long days = seconds / 86400;
        return days.ToString(CultureInfo.InvariantCulture) + "." + Format(seconds % 86400);
    }
}
