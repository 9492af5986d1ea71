using Brigade.Engine;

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
        var holder = ui.Object(ui.Root, ObjectName, (1, 1), (0, 0));
        var indicator = holder.AddComponent<ReconnectIndicator>();
        var sign = ui.Object(holder, "Sign", (420, 64), (0, 470));
        ui.Image(sign, Theme.PanelInner, (420, 64), name: "Face").Type = ImageType.Sliced;
        var label = ui.Label(sign, Text, Theme.Body, (0, 0), (400, 60), name: "Text");
        Ui.Translator(label);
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
