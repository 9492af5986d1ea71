using System.Globalization;
using System.Security.Cryptography;
using Brigade.Engine;
using Brigade.Wire.Json;
using GameModel;

/// <summary>
/// The screen browser's players, made on its throw-away server through the server's own requests, as
/// players and the administrator would make them: a new player, an administrator (an account with the
/// e-mail the server names), and a rich level-8 player with many cards written by that administrator.
/// A fixture file (a player's record as JSON) is written the same way.
/// </summary>
sealed class ScreenFixtures
{
    public const string New = "new";
    public const string Rich = "rich";
    /// <summary>A new player of its own for the screens that buy (the starter pack), so the other players stay as they were.</summary>
    public const string Buyer = "buyer";
    public const string Admin = "admin";

    /// <summary>The address the browser's server gives the administrator role.</summary>
    public const string AdminEmail = "admin@brigade.test";

    readonly Dictionary<string, ScreenFixture> _players = new(StringComparer.Ordinal);
    readonly string _root;
    readonly string _host;
    readonly int _port;
    readonly int _lang;
    readonly string _adminPassword;
    string? _adminDevice;

    ScreenFixtures(string root, string host, int port, int lang, string adminPassword)
    {
        _adminPassword = adminPassword;
        _root = root;
        _host = host;
        _port = port;
        _lang = lang;
    }

    /// <summary>The language every fixture player plays in (0 Russian, 1 English, 2 Polish).</summary>
    public int Language => _lang;

    /// <summary>The players by fixture name.</summary>
    public ScreenFixture this[string name] => _players[name];

    /// <summary>A password for the throw-away server's administrator account, which that server makes at its start.</summary>
    public static string NewAdminPassword() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>Makes every fixture player; a fixture file, when given, stands in for each of them.</summary>
    public static ScreenFixtures Make(string root, string host, int port, int lang, string? fixtureFile, string adminPassword)
    {
        var fixtures = new ScreenFixtures(root, host, port, lang, adminPassword);
        fixtures.MakeAdmin();
        if (fixtureFile is not null)
        {
            var user = ReadFixtureFile(fixtureFile);
            var player = fixtures.MakeWritten(Path.GetFileNameWithoutExtension(fixtureFile), user);
            foreach (var name in new[] { New, Rich, Admin, Buyer })
                fixtures._players[name] = player;
        }
        else
        {
            fixtures._players[New] = fixtures.MakePlayer(New, name: null);
            fixtures._players[Buyer] = fixtures.MakePlayer(Buyer, name: null);
            var rich = fixtures.MakePlayer(Rich, fixtures.Named("Ветеран", "Veteran", "Weteran"));
            fixtures.Write(rich, RichRecord);
            fixtures._players[Rich] = rich;
        }
        foreach (var player in fixtures._players.Values.Distinct())
            player.Record = fixtures.ReadRecord(player);
        return fixtures;
    }

    /// <summary>
    /// Puts the fixture's player back as it was made, so a screen shows what it would show on its own: the record on
    /// the server (gold, level, wins, cards, progress that earlier screens changed), and a data folder that holds
    /// only the installation's identifier (no model file, no kept session).
    /// </summary>
    public void Restore(string name)
    {
        var player = _players[name];
        if (player.Record is { } record)
        {
            using var link = AdminLink();
            Expect(link, "updateUser/" + UserId(player).ToString(CultureInfo.InvariantCulture), record, reply => reply == "OK");
        }
        foreach (var entry in new DirectoryInfo(player.Folder).EnumerateFileSystemInfos())
        {
            if (entry.Name == DeviceFile)
                continue;
            if (entry is DirectoryInfo folder)
                folder.Delete(recursive: true);
            else
                entry.Delete();
        }
    }

    const string DeviceFile = "device-id";

    FixtureLink AdminLink()
    {
        var link = new FixtureLink(_host, _port, _adminDevice!);
        var auth = WireJson.ToJson(new AuthCommand { name = AdminEmail, pass = _adminPassword });
        Expect(link, "login", auth, reply => !reply.Contains("\"error\"", StringComparison.Ordinal));
        return link;
    }

    int UserId(ScreenFixture player)
    {
        using var self = new FixtureLink(_host, _port, player.Device);
        return WireJson.ParseOrNull<User>(self.Ask("hello"))?.userID ?? 0;
    }

    string ReadRecord(ScreenFixture player)
    {
        var id = UserId(player);
        using var link = AdminLink();
        var record = link.Ask("getUser/" + id.ToString(CultureInfo.InvariantCulture));
        return WireJson.ParseOrNull<User>(record) is not null ? record : throw new InvalidOperationException($"the server does not show player {id}");
    }

    /// <summary>A fixture player's name as a player of the shown language would choose it.</summary>
    string Named(params string[] byLanguage) => byLanguage[Math.Clamp(_lang, 0, byLanguage.Length - 1)];

    static User ReadFixtureFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidOperationException($"cannot read the fixture {path}: {e.Message}", e);
        }
        return WireJson.ParseOrNull<User>(text) ?? throw new InvalidOperationException($"the fixture {path} is not a player's record (JSON)");
    }

    ScreenFixture MakePlayer(string fixture, string? name)
    {
        var device = Guid.NewGuid().ToString("N");
        var folder = Path.Combine(_root, fixture);
        Directory.CreateDirectory(folder);
        // The client names itself to the server by this identifier, as an installation does.
        AtomicFile.WriteAllText(Path.Combine(folder, DeviceFile), device + "\n");
        using var link = new FixtureLink(_host, _port, device);
        Expect(link, "hello", "", reply => WireJson.ParseOrNull<User>(reply) is not null);
        Expect(link, "updateLang", _lang.ToString(CultureInfo.InvariantCulture), _ => true);
        if (name is not null)
            Expect(link, "updateName", name, _ => true);
        return new ScreenFixture(fixture, folder, device);
    }

    void MakeAdmin()
    {
        // The server made the administrator's account at its start; the fixture's installation signs in to it.
        var admin = MakePlayer(Admin, name: null);
        using (var link = new FixtureLink(_host, _port, admin.Device))
        {
            var auth = WireJson.ToJson(new AuthCommand { name = AdminEmail, pass = _adminPassword });
            Expect(link, "login", auth, reply => !reply.Contains("\"error\"", StringComparison.Ordinal));
            Expect(link, "updateLang", _lang.ToString(CultureInfo.InvariantCulture), _ => true);
            Expect(link, "updateName", Named("Штаб", "Headquarters", "Sztab"), _ => true);
        }
        _adminDevice = admin.Device;
        _players[Admin] = new ScreenFixture(admin.Name, admin.Folder, admin.Device) { Account = (AdminEmail, _adminPassword) };
    }

    ScreenFixture MakeWritten(string fixture, User record)
    {
        var player = MakePlayer(fixture, name: null);
        Write(player, _ => record);
        return player;
    }

    /// <summary>Changes the fixture player's record on the server behind the client's back, as another device of the player would.</summary>
    public void Change(string fixture, Func<User, User> change) => Write(_players[fixture], change);

    /// <summary>Rewrites the player's record through the administrator's editor request.</summary>
    void Write(ScreenFixture player, Func<User, User> change)
    {
        var id = UserId(player);
        using var link = AdminLink();
        var current = WireJson.ParseOrNull<User>(link.Ask("getUser/" + id.ToString(CultureInfo.InvariantCulture)))
            ?? throw new InvalidOperationException($"the server does not show player {id}");
        var written = change(current);
        written.lang = _lang;
        if (string.IsNullOrWhiteSpace(written.name))
            written.name = current.name;
        Expect(link, "updateUser/" + id.ToString(CultureInfo.InvariantCulture), WireJson.ToJson(written), reply => reply == "OK");
    }

    /// <summary>A veteran of level 8: a full army of level-3 cards, a long reserve, gold and backpacks to spare.</summary>
    static User RichRecord(User user)
    {
        user.level = 8;
        user.exp = 2100;
        user.gold = 25_000;
        user.backpacks = 12;
        user.wins = 140;
        user.fails = 35;
        // Admiral Soren leads his own nation's five kinds of troops; two of them premium.
        var deck = new DeckV2();
        deck.cards.Add(new CardV3(12, 3, 0));
        for (int id = 13; id <= 17; id++)
            deck.cards.Add(new CardV3(id, 3, id >= 16 ? 1 : 0));
        foreach (var id in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 14, 15 })
            deck.reserve.Add(new CardV3(id, 1 + id % 3, id % 5 == 0 ? 1 : 0));
        user.decks = [deck];
        user.campaigns = CampaignScreens.AdvancedProgress();
        return user;
    }

    /// <summary>A player of the chat's level who writes in it, made the first time a line is written in that name.</summary>
    public const string Writer = "writer";

    /// <summary>Writes lines in the common chat as the fixture's player over one connection, the administrator signed in as staff.</summary>
    public void Say(string fixture, params string[] lines)
    {
        if (!_players.TryGetValue(fixture, out var player))
        {
            player = MakePlayer(fixture, Named("Связист Кир", "Signaller Kir", "Łącznościowiec Kir"));
            Write(player, user =>
            {
                user.level = 3;
                return user;
            });
            _players[fixture] = player;
        }
        using var link = new FixtureLink(_host, _port, player.Device);
        if (player.Account is { } account)
            Expect(link, "login", WireJson.ToJson(new AuthCommand { name = account.Email, pass = account.Password }), reply => !reply.Contains("\"error\"", StringComparison.Ordinal));
        foreach (var text in lines)
            Expect(link, "sendMessage", WireJson.ToJson(new GameModel.MessagePack { chatID = 0, id = 0, message = text }), reply => reply == "OK");
    }

    static void Expect(FixtureLink link, string request, string body, Func<string, bool> fine)
    {
        var reply = link.Ask(request, body);
        if (!fine(reply))
            throw new InvalidOperationException($"the server refused \"{request}\": {(reply.Length > 200 ? reply[..200] : reply)}");
    }
}
