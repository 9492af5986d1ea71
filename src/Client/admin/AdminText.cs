using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The administration's status lines: a base text in the administrator's language, and after it, as it came,
/// the server's own reason or a number; the numbers typed into its fields, with a point or a comma.
/// </summary>
public static class AdminText
{
    /// <summary>The base text in the player's language, or as it is when the table has none.</summary>
    public static string Tr(string text)
    {
        var model = GameManager.Instance.model;
        var id = model.getTextId(text);
        return id >= 0 && model.haveText(id) ? model.getText(id) : text;
    }

    /// <summary>Shows <paramref name="text"/> translated, followed by <paramref name="detail"/> when there is one.</summary>
    public static void Show(Label? label, string text, string? detail = null)
    {
        if (label is null)
        {
            return;
        }
        label.Text = string.IsNullOrEmpty(detail) ? Tr(text) : Tr(text) + ": " + detail;
    }

    /// <summary>Why the last request was not taken: the channel's or the model's reason, else the reply as it came.</summary>
    public static string Reason(string reply)
    {
        var refused = GameManager.Instance.model.protocolError;
        if (refused.Length > 0)
        {
            return refused;
        }
        var trimmed = reply.Trim().Trim('"');
        return trimmed.Length > 200 ? trimmed[..200] + "…" : trimmed;
    }

    /// <summary>A decimal number typed with a point or a comma ("12,5" and "12.5" alike); nothing else, no thousands marks.</summary>
    public static bool TryNumber(string typed, out double value)
    {
        var text = typed.Trim().Replace(',', '.');
        if (text.Length > 0 && text.Count(c => c == '.') <= 1
            && double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && double.IsFinite(value))
        {
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>A number shown as the fields read it back: a point, no thousands marks, no trailing zeros.</summary>
    public static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A server moment as a date and time (UTC), or "—" for none.</summary>
    public static string Moment(int seconds) =>
        seconds <= 0 ? "—" : DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
