using System.Reflection;
using Brigade.Server.Storage;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>
/// The rules document and the language tables in force. The built-in copies come with the server; a copy
/// stored by the administrator's editors replaces them. The reply texts are made once per change.
/// </summary>
public sealed class GameContent
{
    public const string RulesKey = "rules";
    public const string TextsKey = "texts";

    private volatile ContentSnapshot _current;

    // Edits of the rules run one at a time, so two editors never both start from the same old document.
    private readonly SemaphoreSlim _edits = new(1, 1);

    // The rules document as the store held it when this server last read or wrote it (null: none stored). An
    // edit is written only over this very text, so an edit made meanwhile by another server on the same
    // database is never overwritten.
    private string? _storedRules;

    /// <summary>How often an edit made without a version starts again on another server's newer rules before it gives up.</summary>
    private const int EditAttempts = 8;

    private GameContent(ContentSnapshot snapshot, string? storedRules)
    {
        _current = snapshot;
        _storedRules = storedRules;
    }

    public ContentSnapshot Current => _current;

    public Rules Rules => _current.Rules;

    public static async Task<GameContent> LoadAsync(IGameStore store, CancellationToken ct)
    {
        var storedRules = await store.GetContentAsync(RulesKey, ct).ConfigureAwait(false);
        var rules = storedRules is not null && TryRules(storedRules, out var r) ? r : BuiltInRules();
        // Stored tables (edited by the administration) keep their texts; base texts that a newer server brings are added.
        var builtIn = BuiltInTexts();
        var texts = await store.GetContentAsync(TextsKey, ct).ConfigureAwait(false) is { } storedTexts && TextTables.Parse(storedTexts) is { } t
            ? t.With(builtIn.Texts)
            : builtIn;
        return new GameContent(new ContentSnapshot(rules, WireText.Write(rules), texts), storedRules);
    }

    /// <summary>
    /// Applies an edit to a copy of the rules in force. The edited document must still be playable; then it is
    /// stored and replaces the one in force for every connection at once. False, with nothing changed, when
    /// the edit refuses (returns false) or leaves a document the server cannot play by.
    /// </summary>
    public async Task<bool> EditRulesAsync(IGameStore store, Func<Rules, bool> edit, CancellationToken ct) =>
        (await EditRulesAsync(store, null, rules => edit(rules) ? null : new EditRefusal("", EditReasons.Unreadable), ct).ConfigureAwait(false)).Done;

    /// <summary>
    /// As above, with the edit's own reason when it refuses. With <paramref name="expectedVersion"/> the edit is
    /// made only on that version of the rules: a save prepared on older rules would undo another's newer edit.
    /// Every edit that takes moves the version on by one. The version compared is the stored one, and the
    /// edit is written only over the document it was made on, so this holds for every server on one database:
    /// rules another server saved meanwhile are read first and replace this server's copy.
    /// </summary>
    public async Task<RulesEditOutcome> EditRulesAsync(IGameStore store, int? expectedVersion, Func<Rules, EditRefusal?> edit, CancellationToken ct)
    {
        await _edits.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var stored = await store.GetContentAsync(RulesKey, ct).ConfigureAwait(false);
                var current = Adopt(stored);
                if (expectedVersion is { } expected && expected != current.Rules.version)
                    return new RulesEditOutcome(current.Rules.version, new EditRefusal("version", EditReasons.Stale));
                var copy = WireText.Copy(current.Rules);
                if (edit(copy) is { } refusal)
                    return new RulesEditOutcome(current.Rules.version, refusal);
                copy.version = current.Rules.version + 1;
                var json = WireText.Write(copy);
                if (!TryRules(json, out var checkedRules))
                    return new RulesEditOutcome(current.Rules.version, new EditRefusal("", EditReasons.Unplayable));
                if (await store.ReplaceContentAsync(RulesKey, stored, json, ct).ConfigureAwait(false))
                {
                    _storedRules = json;
                    _current = current with { Rules = checkedRules, RulesJson = WireText.Write(checkedRules) };
                    return new RulesEditOutcome(checkedRules.version, null);
                }
                // Another server wrote the rules between the read and the write. An edit made for one version
                // is now stale (the next read says so); one without a version is made again on the newer rules.
                if (attempt >= EditAttempts)
                    return new RulesEditOutcome(current.Rules.version, new EditRefusal("version", EditReasons.Stale));
            }
        }
        finally
        {
            _edits.Release();
        }
    }

    /// <summary>
    /// The rules in force after reading <paramref name="stored"/>: when another server stored other rules, they
    /// replace this server's copy (a stored document the server cannot play by leaves the copy as it is).
    /// </summary>
    private ContentSnapshot Adopt(string? stored)
    {
        var current = _current;
        if (stored is null || stored == _storedRules)
            return current;
        _storedRules = stored;
        if (!TryRules(stored, out var rules))
            return current;
        _current = current with { Rules = rules, RulesJson = WireText.Write(rules) };
        return _current;
    }

    public static Rules BuiltInRules() =>
        TryRules(ReadResource("rules.json"), out var rules) ? rules : throw new InvalidDataException("the built-in rules document is unreadable");

    /// <summary>
    /// The main texts file, then the texts files of the game's parts (Content/texts/*.json, in name order), each
    /// adding the base texts the tables lack.
    /// </summary>
    public static TextTables BuiltInTexts()
    {
        var tables = TextTables.Parse(ReadResource("texts.json")) ?? throw new InvalidDataException("the built-in texts are unreadable");
        const string partPrefix = ResourcePrefix + "texts.";
        var parts = Assembly.GetExecutingAssembly().GetManifestResourceNames()
            .Where(n => n.StartsWith(partPrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var part in parts)
        {
            var more = TextTables.Parse(ReadResource(part[ResourcePrefix.Length..]), requireVersion: false)
                ?? throw new InvalidDataException($"the built-in texts {part[ResourcePrefix.Length..]} are unreadable");
            tables = tables.With(more.Texts);
        }
        return tables;
    }

    /// <summary>A rules document the server can play by: every part the battles and rewards read is present.</summary>
    public static bool TryRules(string json, out Rules rules)
    {
        if (!WireText.TryRead<Rules>(json, out var r) || !IsPlayable(r))
        {
            rules = null!;
            return false;
        }
        rules = r;
        return true;
    }

    private static bool IsPlayable(Rules r) =>
        r.cardTypes is { Count: >= 13 }
        && r.cardTypes.Select((c, i) => c is not null && c.id == i && c.cardDefs is { Length: 3 } && c.upgradeCost is { Length: 2 }).All(ok => ok)
        && r.default_user is { decks.Count: > 0 }
        && r.campaigns is not null
        && r.backpackContent is { Count: 3 }
        && r.levels is { Count: > 0 }
        && r.commonParams is not null && r.battleExp is not null && r.battleGold is not null && r.battleRewardCard is not null
        && r.arenaRewards is not null && r.goods is not null && r.starterPack is not null;

    private const string ResourcePrefix = "Brigade.Server.Content.";

    private static string ReadResource(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourcePrefix + name)
            ?? throw new InvalidDataException($"missing built-in content {name}");
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }
}
