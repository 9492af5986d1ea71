using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The rules editor: booster, premium and real-money offers, battle rewards, common parameters and arena rewards.
/// The rows are made from the rules' lists; the editor works on a copy of the eight parts and the rules take it
/// once the server has. The parts can be written to a JSON file and read back from one.
/// </summary>
public sealed class RulesEditorScene : AdminEditorScene
{
    public BoosterEdit[] booster = [];
    public PremiumEdit[] premium = [];
    public RealEdit[] real = [];
    public ArenaRewardEdit[] arenaRewards = [];
    public InputField? battleGoldBattles, battleGoldGold, battleExpWin, battleExpFail, batlesRewardCard;
    public InputField? freeBackpackTimer, continueArenaCost, maxCouponsPerDay;
    public FileChooserWindow? fileChooser;

    /// <summary>Makes the rows of a list (its count given) under the list's own place; set by the layout.</summary>
    public Func<int, BoosterEdit[]> makeBoosters = static _ => [];
    public Func<int, PremiumEdit[]> makePremium = static _ => [];
    public Func<int, RealEdit[]> makeReal = static _ => [];
    public Func<int, ArenaRewardEdit[]> makeArenaRewards = static _ => [];

    /// <summary>The lists that grow and shrink, for what is typed in their rows; set by the layout.</summary>
    public EditorRows? boosterRows, premiumRows, arenaRewardRows;

    /// <summary>The lists an administrator adds entries to and removes them from. The real-money offers are the store's goods, priced by the store, and stay as they are.</summary>
    public const string Boosters = "boosters", Premium = "premium", ArenaRewards = "arenaRewards";

    /// <summary>The copy being edited: the eight parts of the rules.</summary>
    public Rules edited = new();

    public static void Set(InputField? field, int value)
    {
        if (field)
            field!.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
    }

    protected override string Original() => Model.rulesPartJson(model.rules);

    protected override string? Edited()
    {
        var copy = Model.parseJSON<Rules>(Model.rulesPartJson(edited))!;
        Collect(copy, new EditorCheck());
        return Model.rulesPartJson(copy);
    }

    protected override void FillFromRules() => Show(Model.parseJSON<Rules>(Model.rulesPartJson(model.rules))!);

    /// <summary>Makes the rows for <paramref name="part"/>'s lists and fills every field from it.</summary>
    void Show(Rules part)
    {
        edited = part;
        part.boosters ??= [];
        part.premium ??= [];
        part.real ??= [];
        part.arenaRewards ??= [];
        part.battleGold ??= new BattleGold();
        part.battleExp ??= new BattleExp();
        part.battleRewardCard ??= new BattleRewardCard();
        part.commonParams ??= new CommonParams();
        booster = makeBoosters(part.boosters.Count);
        premium = makePremium(part.premium.Count);
        real = makeReal(part.real.Count);
        arenaRewards = makeArenaRewards(part.arenaRewards.Count);
        for (int i = 0; i < booster.Length; i++)
            booster[i].setData(i, part);
        for (int i = 0; i < premium.Length; i++)
            premium[i].setData(i, part);
        for (int i = 0; i < real.Length; i++)
            real[i].setData(i, part);
        for (int i = 0; i < arenaRewards.Length; i++)
            arenaRewards[i].setData(i, part);
        Set(battleGoldBattles, part.battleGold.battles);
        Set(battleGoldGold, part.battleGold.gold);
        Set(battleExpWin, part.battleExp.win);
        Set(battleExpFail, part.battleExp.fail);
        Set(batlesRewardCard, part.battleRewardCard.battleWins);
        Set(freeBackpackTimer, part.commonParams.freeBackpackTimer);
        Set(continueArenaCost, part.commonParams.continueArenaCost);
        Set(maxCouponsPerDay, part.commonParams.maxCouponsPerDay);
    }

    /// <summary>A new entry at the end of a list, its numbers left for the administrator to type.</summary>
    public void AddRow(string list)
    {
        if (!dataSet || saving)
            return;
        Relist(list, typed => typed.Add(null), entries => entries.Add());
        ShowChanges();
    }

    /// <summary>Removes entry <paramref name="i"/> of a list; the entries after it move up.</summary>
    public void RemoveRow(string list, int i) =>
        RemoveAsking(RowsOf(list)?.Holds(i) ?? false, () => Relist(list, typed => typed.RemoveAt(i), entries => entries.RemoveAt(i)));

    EditorRows? RowsOf(string list) => list switch
    {
        Boosters => boosterRows,
        Premium => premiumRows,
        _ => arenaRewardRows,
    };

    /// <summary>What a list's change does to its entries: one added at the end, or one removed.</summary>
    interface IEntries
    {
        void Add();

        void RemoveAt(int i);
    }

    sealed class Entries<T>(List<T> list) : IEntries where T : new()
    {
        public void Add() => list.Add(new T());

        public void RemoveAt(int i) => list.RemoveAt(i);
    }

    /// <summary>Makes one list's rows again after a change to its entries; every row keeps what was typed in it, the other fields are untouched.</summary>
    void Relist(string list, Action<List<Dictionary<string, string>?>> changeTyped, Action<IEntries> changeEntries)
    {
        if (RowsOf(list) is not { } rows)
            return;
        var typed = rows.Typed();
        changeTyped(typed);
        switch (list)
        {
            case Boosters:
                changeEntries(new Entries<Booster>(edited.boosters!));
                booster = makeBoosters(edited.boosters!.Count);
                for (int i = 0; i < booster.Length; i++)
                    booster[i].setData(i, edited);
                break;
            case Premium:
                changeEntries(new Entries<GameModel.Premium>(edited.premium!));
                premium = makePremium(edited.premium!.Count);
                for (int i = 0; i < premium.Length; i++)
                    premium[i].setData(i, edited);
                break;
            default:
                changeEntries(new Entries<ArenaReward>(edited.arenaRewards!));
                arenaRewards = makeArenaRewards(edited.arenaRewards!.Count);
                for (int i = 0; i < arenaRewards.Length; i++)
                    arenaRewards[i].setData(i, edited);
                break;
        }
        rows.Restore(typed);
    }

    /// <summary>Copies the fields into <paramref name="part"/>; fields that do not read are refused in <paramref name="check"/>.</summary>
    public void Collect(Rules part, EditorCheck check)
    {
        foreach (var row in booster)
            row.getData(part, check);
        foreach (var row in premium)
            row.getData(part, check);
        foreach (var row in real)
            row.getData(part, check);
        part.battleGold!.battles = check.Int(battleGoldBattles, "battleGoldBattles", 1);
        part.battleGold.gold = check.Int(battleGoldGold, "battleGoldGold", 0);
        part.battleExp!.win = check.Int(battleExpWin, "battleExpWin", 0);
        part.battleExp.fail = check.Int(battleExpFail, "battleExpFail", 0);
        part.battleRewardCard!.battleWins = check.Int(batlesRewardCard, "batlesRewardCard", 1);
        part.commonParams!.freeBackpackTimer = check.Int(freeBackpackTimer, "freeBackpackTimer", 0);
        part.commonParams.continueArenaCost = check.Int(continueArenaCost, "continueArenaCost", 0);
        part.commonParams.maxCouponsPerDay = check.Int(maxCouponsPerDay, "maxCouponsPerDay", 0);
        foreach (var row in arenaRewards)
            row.getData(part, check);
    }

    public void Save()
    {
        if (saving || !dataSet)
            return;
        var part = Model.parseJSON<Rules>(Model.rulesPartJson(edited))!;
        var check = new EditorCheck();
        Collect(part, check);
        StartRoutine(Saving(check, () => model.saveRulesPartChecked(part), () => edited = part));
    }

    /// <summary>Where <see cref="Export"/> writes: the data folder, named by the rules' version.</summary>
    public static string ExportPath(int version) => Path.Combine(Persistence.DataFolder, $"rules-{version.ToString(CultureInfo.InvariantCulture)}.json");

    /// <summary>Writes the eight parts as the fields have them to a JSON file in the data folder.</summary>
    public void Export()
    {
        if (!dataSet)
            return;
        var part = Model.parseJSON<Rules>(Model.rulesPartJson(edited))!;
        var check = new EditorCheck();
        Collect(part, check);
        if (!check.Ok)
        {
            Say(AdminEditorText.NotSaved);
            message!.Text += ": " + check.Describe();
            return;
        }
        var path = ExportPath(model.rules.version);
        try
        {
            AtomicFile.WriteAllText(path, Model.rulesPartJson(part));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(AdminEditorText.NotSaved);
            message!.Text += ": " + e.Message;
            return;
        }
        Say(AdminEditorText.Exported);
        message!.Text += ": " + path;
    }

    /// <summary>Asks for a JSON file and reads the parts from it into the fields (saved only by <see cref="Save"/>).</summary>
    public void Import() => fileChooser?.Open(Persistence.DataFolder, ["json"], Import);

    public void Import(string path)
    {
        var part = Model.parseJSON<Rules>(Model.FileContent(path));
        if (part is null || part.boosters is null || part.premium is null || part.real is null || part.arenaRewards is null
            || part.battleGold is null || part.battleExp is null || part.battleRewardCard is null || part.commonParams is null)
        {
            Say(AdminEditorText.ImportFailed);
            return;
        }
        // Prices of the real-money offers are the store's, never taken from a file.
        for (int i = 0; i < part.real.Count && i < (model.rules.real?.Count ?? 0); i++)
            (part.real[i].rubles, part.real[i].euros) = (model.rules.real![i].rubles, model.rules.real[i].euros);
        Show(part);
        Say(AdminEditorText.Imported);
        ShowChanges();
    }
}
