using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The player's recent battles, newest first: when, against whom (or where in the campaign), the result and
/// what it paid. Any row is watched again in the battle scene, which sends nothing that changes the player.
/// </summary>
public sealed class BattleHistoryWindow : SceneComponent, IScreenWindow
{
    public ListView? list;
    public SceneObject? dots;
    /// <summary>The line that tells an empty history or a refusal.</summary>
    public Label? status;
    public UiModalWindow? modal;
    /// <summary>The number of a battle to watch, one's own or one another player shared.</summary>
    public InputField? number;
    /// <summary>The line beside the number: what became of a copy or of the number asked for.</summary>
    public Label? shareStatus;

    bool _busy;

    /// <summary>The rows as last shown; the history of the model at the time it was read.</summary>
    public IReadOnlyList<BattleHistoryEntry> Rows { get; private set; } = [];

    /// <summary>
    /// Opens the history over whatever scene is showing, building the window into that scene's canvas the
    /// first time. Null when no scene with a canvas is showing.
    /// </summary>
    public static BattleHistoryWindow? Open()
    {
        var window = EngineObject.FindObjectOfType<BattleHistoryWindow>(includeInactive: true);
        if (window is null)
        {
            var scene = EngineObject.FindObjectOfType<BaseScene>(includeInactive: true);
            if (scene?.canvas is not { } canvas)
                return null;
            window = BattleHistoryWindowLayout.Build(new Ui(canvas.SceneObject));
        }
        window.OpenWindow();
        return window;
    }

    public void OpenWindow()
    {
        if (modal is not null)
            modal.Open();
        else
            SceneObject.SetActive(true);
        StartRoutine(Load());
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    /// <summary>A request of the window is under way (its loading dots show).</summary>
    public bool Busy => _busy;

    void SetBusy(bool on)
    {
        _busy = on;
        dots?.SetActive(on);
    }

    void Say(string baseText) => Say(status, baseText);

    static void Say(Label? line, string baseText)
    {
        if (line is null)
            return;
        line.SceneObject.SetActive(baseText.Length > 0);
        if (baseText.Length > 0)
            Translate(line, baseText);
    }

    /// <summary>The text of the line beside the number, as shown.</summary>
    public string ShareStatusText => shareStatus is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    /// <summary>Shows a base text in the player's language; where that language lacks it, the base text stays.</summary>
    static void Translate(Label label, string baseText, int value = 0)
    {
        var translator = Ui.Translator(label);
        translator.value = value;
        label.Text = baseText;
        translator.SetText(baseText);
    }

    IEnumerator Load()
    {
        SetBusy(true);
        Say("");
        var model = GameManager.Instance.model;
        yield return model.getBattles();
        SetBusy(false);
        if (model.protocolError.Length > 0)
        {
            Say("Не удалось загрузить историю боёв");
            yield break;
        }
        Rows = model.battleHistory ?? [];
        list?.Bind(Rows.Count, BindRow);
        if (Rows.Count == 0)
            Say("Боёв пока нет");
    }

    /// <summary>Fetches the row's battle and plays it in the battle scene; a refusal stays in the window.</summary>
    public void Watch(int index)
    {
        if (_busy || index < 0 || index >= Rows.Count)
            return;
        StartRoutine(WatchRoutine(Rows[index]));
    }

    /// <summary>Puts the row's battle number on the clipboard, for another player to enter in their history.</summary>
    public void Copy(int index)
    {
        if (index < 0 || index >= Rows.Count || !Rows[index].arena)
            return;
        EngineLoop.Require().Input.Clipboard.SetText(Rows[index].id.ToString(CultureInfo.InvariantCulture));
        Say(shareStatus, "Номер боя скопирован");
    }

    /// <summary>Watches the battle whose number was entered; a number that finds none is said so and stays typed.</summary>
    public void WatchNumber()
    {
        if (_busy || number is null)
            return;
        if (!long.TryParse(number.Text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
        {
            Say(shareStatus, "Введите номер боя");
            return;
        }
        StartRoutine(WatchNumberRoutine(id));
    }

    IEnumerator WatchNumberRoutine(long id)
    {
        SetBusy(true);
        Say(shareStatus, "");
        var model = GameManager.Instance.model;
        yield return model.getBattle(id);
        SetBusy(false);
        if (model.replayScript is not { } script)
        {
            Say(shareStatus, "Бой с таким номером не найден");
            yield break;
        }
        // Only arena battles are shared; a number of the player's own campaign battle is in the list.
        var own = Rows.FirstOrDefault(r => r.id == id);
        BattleScene.Watch(script, own?.arena ?? true, shared: own is null);
    }

    IEnumerator WatchRoutine(BattleHistoryEntry row)
    {
        SetBusy(true);
        Say("");
        var model = GameManager.Instance.model;
        yield return model.getBattle(row.id);
        SetBusy(false);
        if (model.replayScript is not { } script)
        {
            Say("Этот бой больше не хранится");
            yield break;
        }
        BattleScene.Watch(script, row.arena);
    }

    void BindRow(SceneObject row, int index)
    {
        var entry = Rows[index];
        var parts = row.GetComponent<BattleHistoryRow>()!;
        parts.index = index;
        parts.date!.Text = When(entry.moment);
        var model = GameManager.Instance.model;
        if (entry.arena)
        {
            Translate(parts.kind!, "Арена");
        }
        else
        {
            Translate(parts.kind!, "Район %d", entry.area + 1);
        }
        var name = entry.arena ? PlayerName.Shown(model, entry.opponent) : CityTitle(model, entry);
        parts.opponent!.Text = name;
        parts.opponent.SceneObject.SetActive(name.Length > 0);
        parts.unnamed!.SceneObject.SetActive(name.Length == 0);
        Translate(parts.result!, entry.win ? "Победа" : "Поражение");
        parts.result!.Color = entry.win ? Theme.Emerald : Theme.Ruby;
        parts.gold!.Text = Signed(entry.gold);
        parts.exp!.Text = Signed(entry.exp);
        parts.share!.SetActive(entry.arena);
        parts.number!.Text = "№ " + entry.id.ToString(CultureInfo.InvariantCulture);
    }

    static string Signed(int v) => (v > 0 ? "+" : "") + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The battle's moment on the player's clock.</summary>
    public static string When(int moment) =>
        DateTimeOffset.FromUnixTimeSeconds(moment).ToLocalTime().ToString("dd.MM.yyyy HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The campaign city's title in the player's language, or "" when the rules no longer have it.</summary>
    static string CityTitle(Model model, BattleHistoryEntry e)
    {
        var campaigns = model.rules.campaigns;
        if (campaigns is null || e.campaign < 0 || e.campaign >= campaigns.Count || e.city < 0 || e.city >= campaigns[e.campaign].Count)
            return "";
        var title = campaigns[e.campaign][e.city].title;
        if (title is not { Count: > 0 })
            return "";
        var lang = model.user?.lang ?? 0;
        return title[lang >= 0 && lang < title.Count ? lang : 0] ?? "";
    }
}
