/*
 * Checks what the model writes to its file and what comes back from it. Rich builds a model that
 * mixes kept values with secrets and memory-only results; saveModel writes it, and ModelFile.Read
 * loads it again through the same services. Further tests cover a password left in the credential
 * store, unparsable files and the installation identifier. Each test works in the folder of its
 * own ModelWorld, which Dispose removes.
 */
using System.Text.Json.Nodes;
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class ModelFileTests : IDisposable
{
    readonly ModelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The secrets are chosen to be searchable: token-1 is both the session token and the device
    /// ID, and other-token belongs to the edited user, so one search for "token" covers all three
    /// places.
    /// </summary>
    GameModel.Model Rich()
    {
        var model = _world.NewModel(new User { login = "a@b.c", pass = "pw-1", auth = "token-1", gold = 77, decks = [new DeckV2 { cards = [new CardV3(0, 2, 0)] }] });
        model.deviceID = "token-1";
        model.tutorialScene = 4;
        model.ranks = new Ranks { rank = 3 };
        model.coupons = new() { ["A"] = new Coupon { id = "A", gold = 5 } };
        model.userEdit = new User { pass = "other-pw", auth = "other-token", name = "Bob", login = "bob@elsewhere.org" };
        model.searchResult = [new UserPreview { id = 9, name = "Bob", email = "bob@elsewhere.org" }];
        model.adminMessage = "news";
        model.syncronized = true;
        model.battleScript = new Battle();
        model.rules.cardTypes = [new CardType()];
        model.langBase["Да"] = 1;
        model.unixTimestampLoad = 55;
        return model;
    }

    [Fact]
    public void The_file_is_indented_json_without_passwords_tokens_or_in_memory_results()
    {
        Rich().saveModel();
        var text = File.ReadAllText(_world.ModelPath);
        Assert.EndsWith("}\n", text);
        Assert.Contains("\n  \"user\": {", text);
        var root = JsonNode.Parse(text)!.AsObject();
        // The keys stay in the file with empty values; a missing key would read as null and fail
        // the comparison.
        Assert.Equal(("", "", ""), ((string?)root["deviceID"], (string?)root["user"]!["pass"], (string?)root["user"]!["auth"]));
        Assert.DoesNotContain("pw-1", text);
        Assert.DoesNotContain("token", text);
        Assert.DoesNotContain("other-pw", text);
        Assert.DoesNotContain("bob@elsewhere.org", text);
        // Other players' records (their addresses among them) seen by the administration stay in memory too.
        foreach (var memoryOnly in new[] { "userEdit", "userEditID", "searchResult", "logRecords", "rules", "syncronized", "battleScript", "langBase", "langData", "currentLangVersion", "unixTimestampLoad", "noAdsCounter", "tasksReward", "protocolError", "TUTORIAL_FINISHED", "connectionState" })
        {
            Assert.False(root.ContainsKey(memoryOnly), memoryOnly);
        }
        foreach (var kept in new[] { "tutorialScene", "ranks", "coupons", "adminMessage", "name", "silver", "defaultHP", "decks", "selectedCampaign", "battle_test", "admin", "errorMessage", "userId", "time" })
        {
            Assert.True(root.ContainsKey(kept), kept);
        }
        // These are the decks at the root of the model, apart from the single deck Rich gives the
        // user.
        Assert.Equal(3, root["decks"]!.AsArray().Count);
        // The password is kept nowhere, not even in the credential store.
        Assert.Null(_world.Services.Credentials().Get(ModelFile.LegacyPasswordKey));
        // The credentials file need not exist, in which case an empty text is searched.
        Assert.DoesNotContain("pw-1", File.Exists(Path.Combine(_world.Folder, "credentials.json")) ? File.ReadAllText(Path.Combine(_world.Folder, "credentials.json")) : "");
    }

    [Fact]
    public void Reading_the_file_back_restores_the_model_without_any_password()
    {
        Rich().saveModel();
        var back = ModelFile.Read(_world.Services)!;
        Assert.Equal((77, "a@b.c", "", "", 4, 3, 5), (back.user!.gold, back.user.login, back.user.pass, back.user.auth, back.tutorialScene, back.ranks!.rank, back.coupons!["A"].gold));
        Assert.Null(back.userEdit);
        Assert.Equal(2, back.user.decks[0].cards[0].level);
        Assert.False(back.syncronized);
        Assert.Null(back.rules.cardTypes);
        Assert.Empty(back.langBase);
        // Comparing the written text of both models covers the kept members together. Secrets and
        // memory-only values do not show in that text, so losing them on the way makes no
        // difference here.
        Assert.Equal(ModelFile.Text(Rich()), ModelFile.Text(back));
    }

    [Fact]
    public void A_password_an_earlier_version_kept_is_removed_when_the_file_is_read_and_the_session_stays()
    {
        Rich().saveModel();
        var store = _world.Services.Credentials();
        Assert.True(store.Set(ModelFile.LegacyPasswordKey, "pw-1"));
        _world.Services.KeepSession("token-1");
        // Reading the model file also changes the credential store: the old password entry goes,
        // while the session kept through the services must survive.
        var back = ModelFile.Read(_world.Services)!;
        Assert.Null(store.Get(ModelFile.LegacyPasswordKey));
        Assert.Equal("", back.user!.pass);
        Assert.Equal("token-1", _world.Services.SessionToken());
    }

    /// <summary>
    /// The cases run from an empty and a cut-off file, through valid JSON with the wrong root, to
    /// members of the wrong type and binary rubbish. Each gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"user\":5}")]
    [InlineData("{\"tutorialScene\":\"four\"}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_model_file_that_cannot_be_parsed_is_moved_aside_not_overwritten(string damaged)
    {
        File.WriteAllText(_world.ModelPath, damaged);
        Assert.Null(ModelFile.Read(_world.Services));
        Assert.False(File.Exists(_world.ModelPath));
        var aside = Assert.Single(Directory.GetFiles(_world.Folder, "model.json.broken-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Single(_world.Warnings);

        // A second damaged file needs an aside name of its own, or it would replace the first one;
        // hence two files at the end.
        File.WriteAllText(_world.ModelPath, damaged);
        Assert.Null(ModelFile.Read(_world.Services));
        Assert.Equal(2, Directory.GetFiles(_world.Folder, "model.json.broken-*").Length);
    }

    [Fact]
    public void A_missing_model_file_reads_as_none()
    {
        Assert.Null(ModelFile.Read(_world.Services));
        // Reading must not create anything, neither a fresh model file nor an aside copy.
        Assert.Empty(Directory.GetFiles(_world.Folder));
    }

    [Fact]
    public void The_installation_identifier_is_made_once_and_kept()
    {
        var first = DeviceIdentity.Get(_world.Folder);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, DeviceIdentity.Get(_world.Folder));

        using var other = new ModelWorld();
        Assert.NotEqual(first, DeviceIdentity.Get(other.Folder));

        // Content that does not have the 32-digit form counts as no identifier: a new one is made
        // and stored, so the next call returns that one.
        File.WriteAllText(Path.Combine(_world.Folder, DeviceIdentity.FileName), "not an id");
        var remade = DeviceIdentity.Get(_world.Folder);
        Assert.NotEqual(first, remade);
        Assert.Equal(remade, DeviceIdentity.Get(_world.Folder));
    }
}
