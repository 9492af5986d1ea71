using Brigade.Engine;
using GameModel;

/// <summary>
/// Fills a general's cloud when it opens: in a campaign battle with that side's spoken line in the player's
/// language, otherwise with the general's name.
/// </summary>
public sealed class GeneralLine : SceneComponent
{
    public BattleScene? scene;
    public bool mine;
    public Label? start;
    public Label? lose;

    /// <summary>What the player's general says as the battle starts, and on falling.</summary>
    public static readonly string[] MyStart = ["Бригада, держать строй!", "Этот берег будет нашим. Вперёд!"];
    public static readonly string[] MyLose = ["Штаб, мы отходим…"];

    /// <summary>What the city's defender says.</summary>
    public static readonly string[] EnemyStart = ["Ни шагу назад! Город не отдадим!", "Ваш поход кончится здесь."];
    public static readonly string[] EnemyLose = ["Этот город пал…"];

    /// <summary>The base text of a side's line; the area chooses among a side's lines, so a city's areas vary.</summary>
    public static string Line(bool mine, bool lose, int area)
    {
        var lines = mine ? (lose ? MyLose : MyStart) : (lose ? EnemyLose : EnemyStart);
        return lines[((area % lines.Length) + lines.Length) % lines.Length];
    }

    /// <summary>The voice of a line: the general's nation gives the pitch, the moment and the area the phrase.</summary>
    public static string Voice(int country, bool lose, int area) => SoundRecipes.Voice(Math.Clamp(country, 0, 2), lose ? 2 : ((area % 2) + 2) % 2);

    protected override void OnEnable()
    {
        var model = GameManager.Instance.model;
        if (!model.battle_test)
        {
            if (start)
                start!.Text = HomeScene.Translated(Line(mine, lose: false, model.selectedArea));
            if (lose)
                lose!.Text = HomeScene.Translated(Line(mine, lose: true, model.selectedArea));
            return;
        }
        var id = General(model, mine);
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

    /// <summary>The card type of a side's general in the battle's document, or -1.</summary>
    public static int General(Model model, bool mine)
    {
        ArgumentNullException.ThrowIfNull(model);
        var side = model.battleScript?.disposition is { } d && d.Count > (mine ? 0 : 1) ? d[mine ? 0 : 1] : null;
        return side is { Count: > 0 } ? side[0].id : -1;
    }
}
