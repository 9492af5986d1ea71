using Brigade.Engine;
using GameModel;

/// <summary>Fills a general's cloud with that general's name in the player's language when the cloud opens.</summary>
public sealed class GeneralLine : SceneComponent
{
    public BattleScene? scene;
    public bool mine;
    public Label? start;
    public Label? lose;

    protected override void OnEnable()
    {
        var model = GameManager.Instance.model;
        var side = model.battleScript?.disposition is { } d && d.Count > (mine ? 0 : 1) ? d[mine ? 0 : 1] : null;
        var id = side is { Count: > 0 } ? side[0].id : -1;
        var types = model.rules.cardTypes;
        if (types is null || id < 0 || id >= types.Count)
            return;
        var titles = types[id].title;
        var lang = model.user?.lang ?? 0;
        var name = titles.Length == 0 ? "" : titles[Math.Clamp(lang, 0, titles.Length - 1)];
        if (start)
            start!.Text = name + "!";
        if (lose)
            lose!.Text = name + "…";
    }
}
