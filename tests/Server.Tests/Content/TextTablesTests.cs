/*
 * Checks how text tables are merged, parsed and loaded. A row holds one text per language and its
 * first column is the base text, by which rows are matched. The first tests work on literal tables
 * and JSON; the next two compare the part files in the source tree with the built-in tables; the
 * last loads tables already kept in a store. The source tree is found by walking up from the test
 * binaries, so the tests must run from inside the repository.
 */
using Brigade.Server.Game;
using Brigade.Server.Storage;

namespace Brigade.Server.Tests.Content;

public sealed class TextTablesTests
{
    private static readonly string[][] Main = [["Да", "Yes", "Tak"], ["Нет", "No", "Nie"]];

    [Fact]
    public void Added_texts_keep_the_numbers_of_those_already_there_and_never_repeat_a_base_text()
    {
        // Two of the three added rows repeat a base text and are dropped; only "Назад" is
        // appended, after the existing two.
        var tables = new TextTables(7, Main).With([["Нет", "Nope", "Nie!"], ["Назад", "Back", "Wstecz"], ["Да", "Y", "T"]]);

        Assert.Equal(7, tables.Version);
        Assert.Equal(["Да", "Нет", "Назад"], tables.Texts.Select(t => t[0]));
        // The first translation of a base text stays: a part's file cannot change the main file's texts.
        Assert.Equal("No", tables.Texts[1][1]);
        // Numbers are positions counted from 1: "Назад" is the third row, and column 1 holds its
        // second language, hence "3":"Back".
        Assert.Contains("\"3\":\"Back\"", tables.Table(1));
    }

    /// <summary>
    /// The first two cases differ only in requireVersion. The others must give null whatever the
    /// flag: a version that is not a number with a one-language row, a blank row, texts that are
    /// not an array, and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"texts":[["Да","Yes","Tak"]]}""", false, true)]
    [InlineData("""{"texts":[["Да","Yes","Tak"]]}""", true, false)]
    [InlineData("""{"version":"x","texts":[["Да"]]}""", false, false)]
    [InlineData("""{"version":2,"texts":[[""]]}""", true, false)]
    [InlineData("""{"version":2,"texts":{}}""", true, false)]
    [InlineData("""[]""", false, false)]
    public void A_texts_file_without_a_version_reads_only_as_a_part(string json, bool requireVersion, bool reads) =>
        Assert.Equal(reads, TextTables.Parse(json, requireVersion) is not null);

    [Fact]
    public void The_built_in_tables_hold_the_texts_of_every_part_file()
    {
        var dir = Path.Combine(FindRepository(), "src", "Server", "Content", "texts");
        var texts = GameContent.BuiltInTexts().Texts.Select(t => t[0]).ToHashSet();
        // A missing directory counts as having no part files.
        foreach (var file in Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json") : [])
        {
            var part = TextTables.Parse(File.ReadAllText(file), requireVersion: false);
            Assert.NotNull(part);
            Assert.All(part.Texts, t => Assert.Contains(t[0], texts));
        }
    }

    [Fact]
    public void No_part_file_means_a_base_text_otherwise_than_the_tables_keep_it()
    {
        // One base text is one translation per language: a part that means it otherwise (an exit that is not a
        // log-out) is shown the kept one, so its screen says what it does not do.
        var dir = Path.Combine(FindRepository(), "src", "Server", "Content", "texts");
        // ToDictionary throws on a repeated key, so rows are grouped by base text first and the
        // first row of each group stands for it.
        var kept = GameContent.BuiltInTexts().Texts.GroupBy(t => t[0]).ToDictionary(g => g.Key, g => g.First());
        var differing = new List<string>();
        foreach (var file in Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json") : [])
        {
            foreach (var text in TextTables.Parse(File.ReadAllText(file), requireVersion: false)!.Texts)
            {
                // The whole row is compared in order, so one differing translation is enough.
                // Differences are collected rather than asserted here, so a single failure lists
                // them all.
                if (kept.TryGetValue(text[0], out var table) && !text.SequenceEqual(table))
                    differing.Add($"{Path.GetFileName(file)}: \"{string.Join("\" / \"", text)}\", kept as \"{string.Join("\" / \"", table)}\"");
            }
        }
        Assert.True(differing.Count == 0, string.Join("\n", differing));
    }

    [Fact]
    public async Task Tables_stored_by_the_administration_gain_the_base_texts_a_newer_server_brings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brigade-texts-tests", Guid.NewGuid().ToString("N"));
        try
        {
            await using var store = new SqliteGameStore(Path.Combine(dir, "game.db"));
            await store.MigrateAsync(CancellationToken.None);
            // The stored table has one edited row and its own version, so the assertions below can
            // tell stored values from built-in ones.
            await store.SetContentAsync(GameContent.TextsKey, """{"version":40,"texts":[["Да","Yes (edited)","Tak"]]}""", CancellationToken.None);

            var content = await GameContent.LoadAsync(store, CancellationToken.None);

            var texts = content.Current.Texts;
            Assert.Equal(40, texts.Version);
            Assert.Equal(["Да", "Yes (edited)", "Tak"], texts.Texts[0]);
            var builtIn = GameContent.BuiltInTexts().Texts.Select(t => t[0]).ToHashSet();
            // Union adds "Да" only if the built-in texts lack it. Both sides are sorted lists, not
            // sets, so a base text loaded twice would fail too.
            Assert.Equal(builtIn.Union(["Да"]).Order(), texts.Texts.Select(t => t[0]).Order());
        }
        finally
        {
            // Pooled connections can keep the database file open after the store is disposed,
            // which would block the delete on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string FindRepository()
    {
        // Parent is null at the file system's root, which ends the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brigade.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository's root is not above the tests");
    }
}
