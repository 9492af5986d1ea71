using Brigade.Engine;
using GameModel;

/// <summary>
/// The two names on the face-off banner: the player's, and the opponent's. The battle document names
/// no opponent, so the opponent is shown by the general leading the enemy's army; so is the side of
/// another player whose battle is watched by its number.
/// </summary>
public sealed class FaceOffNames : SceneComponent
{
    public Label? mine;
    public Label? theirs;
    public Label? vs;
    /// <summary>The banner: the names fade with it.</summary>
    public Image? clip;
    public BattleScene? scene;
    Battle? _filled;

    protected override void Update()
    {
        var alpha = clip ? clip!.Color.A : 1;
        Fade(mine, alpha);
        Fade(theirs, alpha);
        Fade(vs, alpha);
        var model = GameManager.Instance.model;
        var script = model.battleScript;
        if (script is null || ReferenceEquals(script, _filled))
            return;
        _filled = script;
        if (mine)
            mine!.Text = scene && scene!.watchingShared ? GeneralName(model, script, 0) : PlayerName.Shown(model, model.user?.name);
        if (theirs)
            theirs!.Text = GeneralName(model, script, 1);
    }

    static void Fade(Label? label, float alpha)
    {
        if (label)
            label!.Color = label.Color.WithAlpha(alpha);
    }

    static string GeneralName(Model model, Battle script, int index)
    {
        var side = script.disposition is { Count: > 1 } d ? d[index] : null;
        var id = side is { Count: > 0 } ? side[0].id : -1;
        var types = model.rules.cardTypes;
        if (types is null || id < 0 || id >= types.Count)
            return "";
        var titles = types[id].title;
        var lang = model.user?.lang ?? 0;
        return titles.Length == 0 ? "" : titles[Math.Clamp(lang, 0, titles.Length - 1)] ?? "";
    }
}
