using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The small "Соединение…" sign at the top of a screen, shown while the request channel reports that
/// it is reconnecting (the connection is down, or a reply is more than two seconds late). Any scene's
/// canvas can host it with <see cref="Add"/>.
/// </summary>
public sealed class ReconnectIndicator : SceneComponent
{
    /// <summary>The sign's base text; its translations are in the server's text tables.</summary>
    public const string Text = "Соединение…";

    public const string ObjectName = "ReconnectIndicator";

    /// <summary>The sign itself, shown and hidden by this component, which stays active to watch the channel.</summary>
    public SceneObject? sign;

    /// <summary>Puts the sign on top of the canvas of <paramref name="ui"/>.</summary>
    public static ReconnectIndicator Add(Ui ui)
    {
        var holder = ui.Object(ui.Root, ObjectName, (1920, 1080), anchor: Anchor.Fill);
        var indicator = holder.AddComponent<ReconnectIndicator>();
        // Under the top bar's counters, in the middle, on a solid panel so nothing behind shows through.
        var sign = ui.Panel(holder, "Sign", (440, 84), (0, -190), anchor: Anchor.Top);
        var row = ui.Row(sign, "Line", spacing: 18);
        ui.Dots(row, default, "Dots");
        ui.Label(row, Text, Theme.Body, size: (260, 60), align: TextAlign.Left, name: "Text");
        // The sign only tells; the screen under it stays usable.
        foreach (var graphic in sign.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.RaycastTarget = false;
        }
        sign.SetActive(false);
        indicator.sign = sign;
        return indicator;
    }

    protected override void Update()
    {
        if (sign is null)
        {
            return;
        }
        var show = GameServer.reconnecting;
        if (show == sign.ActiveSelf)
        {
            return;
        }
        if (show)
        {
            // Windows opened since the screen was built must not hide it.
            Transform.SetAsLastSibling();
        }
        sign.SetActive(show);
    }
}
