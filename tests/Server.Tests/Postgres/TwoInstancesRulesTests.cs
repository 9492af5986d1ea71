/*
 * Runs two server instances on one database and edits the rules through both, as administrators
 * working side by side. Each test reads the rules, saves a part of them under the version it read,
 * and then checks the answer against what the instances serve or the store holds. A versioned save
 * is taken only if its version is still the stored one, and it raises that version by one. The
 * first test takes the saves in turn; the second lets twelve race and then sends an edit that
 * names no version.
 */
using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Server.Tests.Net;
using Brigade.Wire.Json;
using Brigade.Wire.Protocol;
using GameModel;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Server.Tests.Postgres;

/// <summary>
/// The content editors' saves with two server instances on one PostgreSQL database: the rules' version is the
/// stored one, whichever instance a save reaches, and no save undoes another instance's newer edit.
/// </summary>
public sealed class TwoInstancesRulesTests
{
    private static string J<T>(T value) => WireJson.ToJson(value);

    /// <summary>
    /// Logs in and confirms role "1" before handing the client over, so a failed login shows up
    /// here and not later as a refused save. The caller disposes the client.
    /// </summary>
    private static async Task<GameClient> AdministratorAsync(int port, string device)
    {
        var client = await GameClient.OpenAsync(port, device);
        ServerFixture.Read<User>(await client.AskAsync("login", J(new AuthCommand { name = PostgresServer.AdminEmail, pass = ServerFixture.AdminPassword })));
        Assert.Equal("1", await client.AskAsync("getRole"));
        return client;
    }

    /// <summary>
    /// The version and the part travel in the request name, as in version 5 giving "5/updateLevels"
    /// after the prefix, and the body is only that part's JSON. The version must be the one the
    /// edit was based on.
    /// </summary>
    private static async Task<EditorSaveResult> SaveAsync(GameClient admin, int version, string part, string body) =>
        ServerFixture.Read<EditorSaveResult>(await admin.AskAsync(RequestNames.SaveContent + version + "/" + part, body));

    /// <summary>
    /// Asks over a new connection each time, so the answer is what the instance on that port serves
    /// at this moment.
    /// </summary>
    private static async Task<Rules> RulesAsync(int port)
    {
        await using var reader = await GameClient.OpenAsync(port, "device-rules-reader-" + port);
        return ServerFixture.Read<Rules>(await reader.AskAsync(RequestNames.Rules));
    }

    [Fact]
    public async Task A_save_made_on_rules_another_instance_changed_is_refused_there_too_and_that_instance_then_serves_the_newer_rules()
    {
        await using var server = await PostgresServer.StartAsync(admin: true);
        var other = await server.StartAnotherAsync();
        await using var first = await AdministratorAsync(server.Server.GamePort, "device-admin-first");
        await using var second = await AdministratorAsync(other.GamePort, "device-admin-second");
        var read = await RulesAsync(other.GamePort);
        Assert.Equal(read.version, (await RulesAsync(server.Server.GamePort)).version);

        // This changes only the test's copy; nothing reaches a server until the save below.
        read.levels![1].rewardValue = 77;
        var theirs = await SaveAsync(first, read.version, "updateLevels", J(read.levels));
        Assert.True(theirs.ok(), theirs.error);

        // The second instance's own copy is still at the old version; the stored one is not.
        read.levels[1].rewardValue = 5;
        // Sent under the version both had read, with reward 5 in place of 77: if it were taken,
        // the first administrator's edit would be lost.
        var mine = await SaveAsync(second, read.version, "updateLevels", J(read.levels));
        // The refusal carries the stored version, so the editor learns which one to read again.
        Assert.Equal((false, "version", EditReasons.Stale, theirs.version), (mine.ok(), mine.field, mine.error, mine.version));
        var served = await RulesAsync(other.GamePort);
        Assert.Equal((theirs.version, 77), (served.version, served.levels![1].rewardValue));

        // Read again, the second administrator saves on the newer version, and now the first one is behind.
        served.levels[2].rewardValue = 6;
        var again = await SaveAsync(second, served.version, "updateLevels", J(served.levels));
        Assert.Equal((true, theirs.version + 1), (again.ok(), again.version));
        // These levels still hold reward 5 at index 1 and the old reward at index 2, so taking
        // them would undo both saves.
        var late = await SaveAsync(first, theirs.version, "updateLevels", J(read.levels));
        Assert.Equal((false, "version", again.version), (late.ok(), late.field, late.version));
        var stored = await RulesAsync(server.Server.GamePort);
        Assert.Equal((again.version, 77, 6), (stored.version, stored.levels![1].rewardValue, stored.levels[2].rewardValue));
    }

    [Fact]
    public async Task Saves_racing_through_both_instances_on_one_version_take_one_and_an_unversioned_edit_keeps_every_other_edit()
    {
        await using var server = await PostgresServer.StartAsync(admin: true);
        var other = await server.StartAnotherAsync();
        await using var first = await AdministratorAsync(server.Server.GamePort, "device-admin-first");
        await using var second = await AdministratorAsync(other.GamePort, "device-admin-second");
        var read = await RulesAsync(server.Server.GamePort);

        // Many editors save the same version at once, half through each instance, each on a connection of its own.
        var editors = new List<GameClient>();
        for (var i = 0; i < 12; i++)
            editors.Add(await AdministratorAsync(i % 2 == 0 ? server.Server.GamePort : other.GamePort, "device-admin-race-" + i));
        EditorSaveResult[] answers;
        try
        {
            answers = await Task.WhenAll(editors.Select((editor, i) =>
            {
                // The JSON round trip gives each editor a deep copy and leaves the rules read
                // above untouched. Rewards 100 to 111 show afterwards whose save was stored.
                var levels = WireJson.ParseOrNull<List<Level>>(J(read.levels))!;
                levels[0].rewardValue = 100 + i;
                return SaveAsync(editor, read.version, "updateLevels", J(levels));
            }));
        }
        finally
        {
            foreach (var editor in editors)
                await editor.DisposeAsync();
        }
        var taken = Assert.Single(answers, a => a.ok());
        Assert.All(answers.Where(a => !a.ok()), a => Assert.Equal(("version", EditReasons.Stale), (a.field, a.error)));
        // WhenAll keeps the answers in the order of the editors, so the index leads back to the
        // reward: the answer at index 4 means 104.
        var winner = 100 + Array.IndexOf(answers, taken);
        var served = await RulesAsync(other.GamePort);
        Assert.Equal((read.version + 1, winner), (served.version, served.levels![0].rewardValue));

        // The editors' first requests take the rules in force: on the other instance that is the stored one, the race's edit kept.
        var part = new Rules { battleExp = new BattleExp { win = read.battleExp!.win + 9, fail = read.battleExp.fail } };
        Assert.Equal("OK", await second.AskAsync(RequestNames.UpdateRulesPart, J(part)));
        // Reads the document straight from the store, so neither instance's own copy can hide a
        // lost edit.
        var store = server.Server.Services.GetRequiredService<IGameStore>();
        var stored = WireJson.ParseOrNull<Rules>((await store.GetContentAsync(GameContent.RulesKey, CancellationToken.None))!)!;
        // From version v the race gives v + 1 and the unversioned edit v + 2. The winner's reward
        // must survive, though that edit went through the second instance and carried battleExp
        // alone.
        Assert.Equal((read.version + 2, winner, read.battleExp.win + 9), (stored.version, stored.levels![0].rewardValue, stored.battleExp!.win));
    }
}
