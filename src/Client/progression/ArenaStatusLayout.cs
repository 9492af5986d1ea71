using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>Under the home screen's arena button and no wider: the battles left in the period and the countdown to the day's arena results.</summary>
public static class ArenaStatusLayout
{
    public static ArenaStatus? Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (ui.Root.Transform.Find("Centre/ArenaButton") is not { } arena)
            return null;
        var column = ui.Column(arena.SceneObject, "ArenaStatus", spacing: 4, at: (0, -50), size: (470, 0), anchor: Anchor.Bottom);
        var status = column.AddComponent<ArenaStatus>();
        status.battles = Ui.Translator(ui.Label(column, ArenaStatus.BattlesText, Theme.Body, size: (470, 44), name: "Battles"));
        var award = ui.Row(column, "Award", spacing: 12, size: (0, 40));
        ui.Label(award, "Итоги дня через", Theme.Small, size: (260, 40), align: TextAlign.Right, name: "Caption");
        var timer = award.AddComponent<ArenaRewardTimer>();
        timer.text = ui.Label(award, "", Theme.NumberSmall, size: (160, 40), align: TextAlign.Left, name: "Time");
        return status;
    }
}
