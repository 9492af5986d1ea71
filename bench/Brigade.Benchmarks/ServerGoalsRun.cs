/*
 * Measures a game server under load and prints the results as a markdown table. The program plays
 * several roles, chosen in Run: a launcher that restarts it under taskset, the pinned load process
 * that does the measuring, and a helper that serves one fixed reply. Inside the load process,
 * Measure seeds a data directory through Prepare, starts a standalone server on it and drives
 * Closed and then Open, whose offered rate comes from the closed-loop result. Figures meet the
 * table through string keys made of the database name and the measurement's label, so a key
 * changed where it is stored must change in PrintTable too. Compare takes a separate path that
 * shares the seeding and the round code but prints its own table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Brigade.Server;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using GameModel;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Brigade.Benchmarks;

/// <summary>
/// A measured run of the game server's goals, not a BenchmarkDotNet suite (the server is a process of its
/// own): the standalone server pinned to one set of cores, this process (the load) to the others, 200
/// connections. "hello" and "battle" a second closed-loop (each connection sends as soon as its reply is in)
/// for new players and for players with a record of several kilobytes; p99 latency open-loop at half of the
/// closed-loop rate; a fixed-reply Kestrel handler as its own process on the same cores and our "hello" as a
/// share of it; SQLite and, when BRIGADE_TEST_POSTGRES is set, PostgreSQL; "hello" a second with the server
/// on 1, 2, 4 and 8 cores. Every figure is the median of several short rounds, printed with the machine's
/// one-minute load average when it was taken, as one markdown table.
/// <c>dotnet run -c Release --project bench/Brigade.Benchmarks -- server-goals [rounds] [--server-cores 0-7 --load-cores 8-14]</c>
/// With <c>--compare path/to/Brigade.Server.dll</c> it measures only "hello" closed-loop on SQLite, this build's
/// server and that one side by side on the same data and cores, their rounds alternating.
/// With <c>--battles</c> it measures only the "battle" rows, for comparing builds on the battle alone in a shorter run.
/// </summary>
public static class ServerGoalsRun
{
    const string Command = "server-goals";
    const string FixedReplyCommand = "fixed-reply-server";
    /// <summary>
    /// Environment variable that tells a child process it is already running under taskset. Run
    /// looks only at whether it exists, not at its value.
    /// </summary>
    const string PinnedMark = "BRIGADE_GOALS_PINNED";
    const int Connections = LoopbackLoad.Connections;
    /// <summary>
    /// Length of one closed-loop round. A round runs slightly longer, because requests under way at
    /// the deadline are still awaited.
    /// </summary>
    const double ClosedSeconds = 1.0;
    const double OpenSeconds = 2.0;

    /// <summary>
    /// Passed to the standalone servers so that their limits stay far above what one loopback
    /// address with this many connections asks for. Prepare sets the same values through
    /// ServerOptions, so keep the two lists in step.
    /// </summary>
    static readonly string[] Limits =
    [
        "--max-connections", "60000", "--max-connections-per-address", "60000", "--new-players-per-address", "1000000",
        "--requests-per-second", "1000000", "--request-burst", "1000000", "--password-iterations", "1000",
    ];

    /// <summary>
    /// The pattern groups as "args[0] is (Command or FixedReplyCommand)", so the length check
    /// guards both names and an empty argument list gives false.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is Command or FixedReplyCommand;

    /// <summary>
    /// Expects arguments that Handles has accepted, since args[0] is read without a check. The
    /// result is the process exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        // Decided before anything about cores or pinning: the helper is started under taskset by
        // AgainstFixedReply and must not relaunch itself on the load's cores.
        if (args[0] == FixedReplyCommand)
            return FixedReplyServer(args[1]);
        // The round count is positional. A missing, non-numeric, zero or negative value gives 5,
        // so "server-goals --battles" also runs 5 rounds.
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 5;
        var serverCores = Option(args, "--server-cores");
        var loadCores = Option(args, "--load-cores");
        var total = Environment.ProcessorCount;
        // Fills in whichever list was not given. With 15 processors the server gets 0-7 and the
        // load 8-14; with 8 they get 0-3 and 4-7; with a single processor both get core 0.
        if (serverCores is null || loadCores is null)
        {
            // With 8 server cores and the rest for the load on this 15-core machine; fewer on smaller ones.
            var serverCount = total >= 12 ? 8 : Math.Max(1, total / 2);
            serverCores ??= Range(0, serverCount);
            loadCores ??= serverCount < total ? Range(serverCount, total) : Range(0, total);
        }
        var compare = Option(args, "--compare") is { } other ? Path.GetFullPath(other) : null;
        var battlesOnly = args.Contains("--battles");
        // The first process does no measuring; it restarts the program and returns the child's
        // exit code. The arguments are rebuilt from the parsed values, so the child receives
        // explicit core lists and does not derive them again from a processor count that its own
        // affinity has reduced.
        if (Environment.GetEnvironmentVariable(PinnedMark) is null)
            return Pinned(loadCores, [Command, rounds.ToString(CultureInfo.InvariantCulture), "--server-cores", serverCores, "--load-cores", loadCores,
                .. compare is null ? Array.Empty<string>() : ["--compare", compare], .. battlesOnly ? ["--battles"] : Array.Empty<string>()]);
        var measurement = new Measurement(rounds, serverCores, loadCores, battlesOnly);
        return compare is null ? measurement.Run() : measurement.Compare(compare);
    }

    /// <summary>
    /// Returns the argument that follows the name, or null when the name is absent or is the last
    /// argument.
    /// </summary>
    static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Formats a core list for taskset, with the end exclusive: Range(8, 15) gives "8-14" and
    /// Range(0, 1) gives "0".
    /// </summary>
    static string Range(int first, int end) => end - first == 1
        ? first.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{first}-{end - 1}");

    /// <summary>
    /// Runs this program again under taskset: the affinity of a running .NET process can only be set thread by
    /// thread, so the load is pinned from its start, with every thread it will have.
    /// </summary>
    static int Pinned(string cores, string[] args)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false };
        // The order matters: taskset takes its core list first, then the command to run, here the
        // dotnet host with this assembly, and whatever follows goes to the program. ArgumentList
        // passes each entry as one argument, so paths with spaces survive.
        foreach (var a in new[] { "-c", cores, Dotnet(), typeof(ServerGoalsRun).Assembly.Location }.Concat(args))
            start.ArgumentList.Add(a);
        // Without this mark the child would take the same branch in Run and start another child,
        // without end.
        start.Environment[PinnedMark] = "1";
        using var p = Process.Start(start) ?? throw new InvalidOperationException("taskset could not be started");
        p.WaitForExit();
        return p.ExitCode;
    }

    static string Dotnet()
    {
        // The dotnet command line sets this variable to its own executable, so the child runs on
        // the same host. If it is unset or names no existing file, "dotnet" is looked up on the
        // PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
    }

    /// <summary>The fixed-reply Kestrel handler as a process of its own, answering with the text in the file.</summary>
    static int FixedReplyServer(string replyFile)
    {
        var baseline = KestrelBaseline.StartAsync(File.ReadAllText(replyFile)).GetAwaiter().GetResult();
        // This line is a protocol as well as a message: AgainstFixedReply reads the first line of
        // output and takes the port from the digits after the last colon. Nothing may be printed
        // before it or after the port on the same line.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Fixed reply on 127.0.0.1:{baseline.Port}"));
        // Until the run closes the pipe (or ends the process).
        while (Console.In.ReadLine() is not null)
        {
        }
        baseline.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>One figure: the median of its rounds and the load average when it was taken.</summary>
    sealed record Figure(double Value, double Load);

    /// <summary>
    /// Holds the settings and results of one run. Rounds must be at least 1, because Median reads
    /// from the middle of a list with one entry per round.
    /// </summary>
    sealed class Measurement(int rounds, string serverCores, string loadCores, bool battlesOnly)
    {
        /// <summary>
        /// Keyed by database name, a space and the label, for example "SQLite hello new /s".
        /// Storing under an existing key replaces the earlier figure.
        /// </summary>
        readonly Dictionary<string, Figure> _figures = [];
        /// <summary>
        /// Reply sizes in bytes, taken in the SQLite pass and used only in the row titles of the
        /// table.
        /// </summary>
        int _richBytes;
        int _newBytes;

        public int Run()
        {
            var started = Stopwatch.StartNew();
            Console.WriteLine($"server goals: server on cores {serverCores}, load on cores {loadCores}, {Connections} connections, median of {rounds} rounds");
            Measure("SQLite", database: null, withScaling: true);
            // The length pattern treats an empty variable like an unset one. Skipping PostgreSQL
            // leaves its keys out of the figures, and the table then shows dashes for them.
            if (Environment.GetEnvironmentVariable("BRIGADE_TEST_POSTGRES") is { Length: > 0 } postgres)
                MeasurePostgres(postgres);
            else
                Console.WriteLine("PostgreSQL skipped: set BRIGADE_TEST_POSTGRES (tools/postgres.sh start prints one)");
            PrintTable();
            Console.WriteLine($"run took {started.Elapsed.TotalSeconds:0} s");
            return 0;
        }

        /// <summary>"hello" a second on this build's server and on <paramref name="otherDll"/>, rounds alternating.</summary>
        public int Compare(string otherDll)
        {
            Console.WriteLine($"\"hello\" of this build against {otherDll}: server on cores {serverCores}, load on cores {loadCores}, {Connections} connections, median of {rounds} rounds each");
            var dataDir = Directory.CreateTempSubdirectory("brigade-goals-").FullName;
            try
            {
                // Must finish before the two servers start, because they open the directory it
                // fills. Prepare stops its own server before returning.
                Prepare(dataDir, null);
                using var ours = StandaloneServer.StartIn(dataDir, serverCores, Limits);
                using var theirs = StandaloneServer.StartBuild(otherDll, dataDir, serverCores, Limits);
                var lines = new List<string> { "", "| \"hello\"/s closed-loop | this build | other build | ratio | load |", "|---|---|---|---|---|" };
                foreach (var prefix in new[] { "goals-new-", "goals-rich-" })
                {
                    var a = Join(ours.Port, prefix);
                    var b = Join(theirs.Port, prefix);
                    try
                    {
                        // Unmeasured rounds for both servers, so that start-up compilation does
                        // not count against either build.
                        for (var i = 0; i < 2; i++)
                        {
                            ClosedRound(a, LoopbackLoad.Hello);
                            ClosedRound(b, LoopbackLoad.Hello);
                        }
                        var mine = new List<double>();
                        var other = new List<double>();
                        for (var i = 0; i < rounds; i++)
                        {
                            // The builds take turns within each pass, so a slow change in the
                            // machine's state falls on both rather than on whichever ran last.
                            mine.Add(ClosedRound(a, LoopbackLoad.Hello));
                            other.Add(ClosedRound(b, LoopbackLoad.Hello));
                        }
                        var m = Median(mine);
                        var o = Median(other);
                        // A ratio above 1 means this build answered more requests: 60,000 against
                        // 50,000 prints 1.20. The load average is read here, after the rounds of
                        // this row.
                        lines.Add(string.Create(CultureInfo.InvariantCulture, $"| {(prefix == "goals-new-" ? "new players" : "filled records")} | {m:N0} | {o:N0} | {m / o:0.00} | {Load():0.0} |"));
                    }
                    finally
                    {
                        Close(a);
                        Close(b);
                    }
                }
                foreach (var l in lines)
                    Console.WriteLine(l);
                return 0;
            }
            finally
            {
                // The two servers are declared inside the outer try, so they are disposed before
                // this deletion runs. An IOException is ignored, so a directory that cannot be
                // removed does not replace the result or hide an earlier exception.
                try
                {
                    Directory.Delete(dataDir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }

        /// <summary>
        /// Works in a database of its own that is created for the run and dropped even when
        /// measuring throws, so the database named in the connection string is used only to issue
        /// those two commands.
        /// </summary>
        void MeasurePostgres(string serverConnection)
        {
            var name = "brigade_goals_" + Guid.NewGuid().ToString("N");
            // A database name cannot be a query parameter, so it is written into the SQL text. It
            // consists of a fixed prefix and the hexadecimal digits of a new Guid, which need no
            // escaping inside the quotes.
            Sql(serverConnection, $"CREATE DATABASE \"{name}\"");
            try
            {
                Measure("PostgreSQL", new NpgsqlConnectionStringBuilder(serverConnection) { Database = name, MaxPoolSize = 100 }.ConnectionString, withScaling: false);
            }
            finally
            {
                // FORCE ends sessions still connected to the database, such as idle pooled ones;
                // without it one such session would make the drop fail.
                Sql(serverConnection, $"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)");
            }
        }

        static void Sql(string connection, string sql)
        {
            using var c = new NpgsqlConnection(connection);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// Runs the measurements for one database. A null database leaves out the --db option. The
        /// scaling flag also controls the fixed-reply comparison, and battlesOnly switches off both
        /// of them along with the "hello" rates.
        /// </summary>
        void Measure(string db, string? database, bool withScaling)
        {
            var dataDir = Directory.CreateTempSubdirectory("brigade-goals-").FullName;
            try
            {
                Prepare(dataDir, database);
                string[] settings = database is null ? Limits : [.. Limits, "--db", database];
                // A using block rather than a declaration, so this server is gone before the
                // scaling loop starts others on the same cores and data.
                using (var server = StandaloneServer.StartIn(dataDir, serverCores, settings))
                {
                    var fresh = Join(server.Port, "goals-new-");
                    var rich = Join(server.Port, "goals-rich-");
                    try
                    {
                        var helloNew = LengthOf(fresh[0], LoopbackLoad.Hello);
                        var helloRich = LengthOf(rich[0], LoopbackLoad.Hello);
                        if (db == "SQLite")
                        {
                            _newBytes = helloNew;
                            _richBytes = helloRich;
                        }
                        Console.WriteLine($"{db}: \"hello\" replies of {helloNew} B (new players) and {helloRich} B (filled records)");
                        if (!battlesOnly)
                        {
                            // The closed-loop rates come first because the open-loop runs below
                            // take half of each as their offered load. At half the measured
                            // capacity, latency reflects the server's work more than a queue that
                            // keeps growing.
                            var helloNewRate = Closed(db, "hello new", fresh, LoopbackLoad.Hello);
                            var helloRichRate = Closed(db, "hello rich", rich, LoopbackLoad.Hello);
                            Open(db, "hello new", fresh, LoopbackLoad.Hello, helloNewRate / 2);
                            Open(db, "hello rich", rich, LoopbackLoad.Hello, helloRichRate / 2);
                        }
                        // Tries a single battle before the rates are taken, so a refusal stops the
                        // run instead of being counted as fast replies.
                        CheckBattle(fresh[0]);
                        var battleNewRate = Closed(db, "battle new", fresh, LoopbackLoad.Battle);
                        var battleRichRate = Closed(db, "battle rich", rich, LoopbackLoad.Battle);
                        Open(db, "battle new", fresh, LoopbackLoad.Battle, battleNewRate / 2);
                        Open(db, "battle rich", rich, LoopbackLoad.Battle, battleRichRate / 2);
                        if (withScaling && !battlesOnly)
                            AgainstFixedReply(db, fresh);
                    }
                    finally
                    {
                        Close(fresh);
                        Close(rich);
                    }
                }
                // Returning from inside the try still runs the finally, so the data directory is
                // deleted on this path too.
                if (!withScaling || battlesOnly)
                    return;
                foreach (var count in new[] { 1, 2, 4, 8 })
                {
                    var cores = FirstCores(count);
                    if (cores is null)
                        continue;
                    // Each core count gets a new server process on the data already prepared, and
                    // Closed warms it up before measuring. Core counts larger than the server's
                    // list are skipped and show as dashes in the table.
                    using var server = StandaloneServer.StartIn(dataDir, cores, settings);
                    var links = Join(server.Port, "goals-new-");
                    try
                    {
                        // The label says "cores" even for 1, because PrintTable builds the same
                        // key, "hello on 1 cores /s", to find the figure.
                        Closed(db, $"hello on {count} cores", links, LoopbackLoad.Hello);
                    }
                    finally
                    {
                        Close(links);
                    }
                }
            }
            finally
            {
                try
                {
                    Directory.Delete(dataDir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }

        /// <summary>The first <paramref name="count"/> of the server's cores, or null when it has fewer.</summary>
        string? FirstCores(int count)
        {
            // Expands the list before cutting it, so a range can be shortened: "0-7" with a count
            // of 2 gives "0,1".
            var all = Cores(serverCores);
            return all.Count < count ? null : string.Join(',', all.Take(count));
        }

        /// <summary>
        /// Parses the comma and range form of a core list: "0-2,5" becomes 0, 1, 2, 5. The listed
        /// order is kept, and a part that is not a number throws.
        /// </summary>
        static List<int> Cores(string list)
        {
            var cores = new List<int>();
            foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var ends = part.Split('-');
                var first = int.Parse(ends[0], CultureInfo.InvariantCulture);
                var last = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : first;
                for (var c = first; c <= last; c++)
                    cores.Add(c);
            }
            return cores;
        }

        /// <summary>
        /// Makes the players with a server in this process on the same data: 200 new players and 200 whose
        /// records hold a filled collection, daily tasks, campaign progress and used coupons; all rich enough
        /// that the arena never turns a battle away.
        /// </summary>
        static void Prepare(string dataDir, string? database)
        {
            // Port 0 asks the system for a free port, which is read back from server.GamePort
            // below. The limits repeat those of the standalone server, since the same number of
            // connections log in here.
            var server = ServerHost.StartAsync(new ServerOptions
            {
                GamePort = 0, HttpPort = -1, DataDirectory = dataDir, QuietLogging = true, Database = database,
                MaxConnections = 60_000, MaxConnectionsPerAddress = 60_000, NewPlayersPerAddress = 1_000_000,
                RequestsPerSecond = 1_000_000, RequestBurst = 1_000_000, PasswordIterations = 1000,
            }).GetAwaiter().GetResult();
            try
            {
                // Joining is what brings the players into being: Fill later looks each one up by
                // device name and throws if it is missing. The connections are closed again before
                // the records are edited through the store.
                Close(Join(server.GamePort, "goals-new-"));
                Close(Join(server.GamePort, "goals-rich-"));
                var store = server.Services.GetRequiredService<IGameStore>();
                var rules = GameContent.BuiltInRules();
                var types = rules.cardTypes?.Count ?? 0;
                for (var i = 0; i < Connections; i++)
                {
                    Fill(store, $"goals-new-{i}", null);
                    Fill(store, $"goals-rich-{i}", user =>
                    {
                        var reserve = user.decks[0].reserve;
                        // Cycles through the card ids, skipping generals, until the reserve holds
                        // 160 cards, counting those already there. The other two values vary with
                        // k: k = 7 gives 2 and 1, k = 8 gives 3 and 0. With no card types the loop
                        // adds nothing.
                        for (var k = 0; reserve.Count < 160 && types > 0; k++)
                        {
                            var id = k % types;
                            if (!Armies.IsGeneral(id))
                                reserve.Add(new CardV3(id, 1 + (k % 3), k % 7 == 0 ? 1 : 0));
                        }
                        user.tasks = [.. Enumerable.Range(0, 3).Select(t => new GameModel.Task { type = t, description = "", value = t, need = 5, diff = 1 })];
                        // Three campaigns of ten entries, each entry a list of three numbers; the
                        // second campaign's first entry is 3, 0, 1.
                        user.campaigns = [.. Enumerable.Range(0, 3).Select(c => Enumerable.Range(0, 10).Select(a => new List<int> { 3, a, c }).ToList())];
                        user.usedCoupons = [.. Enumerable.Range(0, 20).Select(c => "COUPON" + c.ToString(CultureInfo.InvariantCulture))];
                        user.wins = 500;
                        user.fails = 300;
                    });
                }
            }
            finally
            {
                // Runs on failure as well. On success the caller next starts a standalone server
                // on the same data, so this one has to be stopped first.
                server.StopAsync().GetAwaiter().GetResult();
            }
        }

        static void Fill(IGameStore store, string device, Action<User>? fill)
        {
            var id = store.FindPlayerByDeviceAsync(device, CancellationToken.None).GetAwaiter().GetResult()
                ?? throw new InvalidOperationException($"no player for {device}");
            // The edits are made on the context's User, so p.Store() has to come after them and
            // before the change is returned for saving.
            store.ChangePlayerAsync(id, r =>
            {
                var p = new PlayerContext(r);
                p.User.gold = 1_000_000_000;
                fill?.Invoke(p.User);
                p.Store();
                return PlayerChange<bool>.Save(true);
            }, CancellationToken.None).GetAwaiter().GetResult();
        }

        /// <summary>200 connections, each logged in as its own player of that device name and past its first "hello".</summary>
        static GameLink[] Join(int port, string devicePrefix)
        {
            var links = LoopbackLoad.Connect(port, Connections);
            // Link i belongs to device number i, and the returned array keeps that order. The full
            // type name is needed because GameModel also has a type called Task.
            System.Threading.Tasks.Task.WhenAll(links.Select(async (link, i) =>
            {
                // "connect" has no reply: the "hello" after it is answered once the player is bound.
                await link.Stream.WriteAsync(GameLink.Packet("connect", devicePrefix + i.ToString(CultureInfo.InvariantCulture)));
                await link.AskAsync(LoopbackLoad.Hello);
            })).GetAwaiter().GetResult();
            return links;
        }

        static void Close(GameLink[] links)
        {
            foreach (var l in links)
                l.Tcp.Dispose();
        }

        /// <summary>
        /// Counts the UTF-8 bytes of the reply text, not its characters, so text outside ASCII is
        /// measured at its encoded size.
        /// </summary>
        static int LengthOf(GameLink link, byte[] packet) => Encoding.UTF8.GetByteCount(link.AskTextAsync(packet).GetAwaiter().GetResult());

        /// <summary>A battle the arena turns away is cheap: the figures count only battles fought.</summary>
        static void CheckBattle(GameLink link)
        {
            // A reply counts as a battle when it starts as a JSON object and contains no "error"
            // name in quotes. The message quotes at most 200 characters of a refused reply.
            var reply = link.AskTextAsync(LoopbackLoad.Battle).GetAwaiter().GetResult();
            if (!reply.StartsWith('{') || reply.Contains("\"error\"", StringComparison.Ordinal))
                throw new InvalidOperationException("the arena refused the battle: " + reply[..Math.Min(200, reply.Length)]);
        }

        /// <summary>
        /// The first field of /proc/loadavg is the one-minute average: "3.52 2.10 1.98 ..." gives
        /// 3.52. The file exists on Linux, which taskset needs as well.
        /// </summary>
        static double Load() =>
            double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

        /// <summary>
        /// Sorts the caller's list in place and needs at least one value. An even count takes the
        /// mean of the middle two: 1, 2, 4, 9 gives 3.
        /// </summary>
        static double Median(List<double> values)
        {
            values.Sort();
            return values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
        }

        /// <summary>Requests a second with every connection sending its next request as soon as its reply is in.</summary>
        double Closed(string db, string what, GameLink[] links, byte[] packet)
        {
            // Two rounds unmeasured: a fresh server process compiles its hot paths again within them.
            ClosedRound(links, packet);
            ClosedRound(links, packet);
            var rates = new List<double>();
            for (var i = 0; i < rounds; i++)
                rates.Add(ClosedRound(links, packet));
            // The suffix becomes part of the key, so the table asks for "battle new /s". The
            // returned median also feeds the open-loop rate.
            return Keep(db, what + " /s", rates);
        }

        double Keep(string db, string key, List<double> values)
        {
            // Median has sorted the list by the time the rounds are printed below, so they appear
            // in ascending order, not in the order they ran. The load average is read after the
            // rounds, so it includes part of their own load.
            var figure = new Figure(Median(values), Load());
            _figures[db + " " + key] = figure;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{db,-10} {key,-28} {figure.Value,12:0.###}   rounds {string.Join(' ', values.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)))}   load {figure.Load:0.0}"));
            return figure.Value;
        }

        /// <summary>
        /// One round of closed-loop load. Each connection has one request outstanding at a time, so
        /// the rate depends on how quickly replies return.
        /// </summary>
        static double ClosedRound(GameLink[] links, byte[] packet)
        {
            long answered = 0;
            var start = Stopwatch.GetTimestamp();
            var end = start + (long)(Stopwatch.Frequency * ClosedSeconds);
            System.Threading.Tasks.Task.WhenAll(links.Select(async link =>
            {
                long n = 0;
                // The deadline is checked before a send, never during one, so a request begun just
                // in time is still awaited and counted.
                while (Stopwatch.GetTimestamp() < end)
                {
                    await link.AskAsync(packet);
                    n++;
                }
                // Each connection counts locally and adds its total once, which keeps the loops
                // from contending for a shared counter on each reply.
                Interlocked.Add(ref answered, n);
            })).GetAwaiter().GetResult();
            // Divides by the time actually elapsed rather than by ClosedSeconds, since the last
            // replies arrive after the deadline: 50,000 replies in 1.02 s give about 49,020 a
            // second.
            return answered * (double)Stopwatch.Frequency / (Stopwatch.GetTimestamp() - start);
        }

        /// <summary>The 99th percentile latency, in ms, with the connections together offering <paramref name="perSecond"/> requests a second.</summary>
        void Open(string db, string what, GameLink[] links, byte[] packet, double perSecond)
        {
            var p99 = new List<double>();
            var late = 0L;
            // A half-second round that is not recorded. Its late sends are cleared on the next
            // line, so the count printed at the end covers the measured rounds together.
            OpenRound(links, packet, perSecond, seconds: 0.5, ref late);
            late = 0;
            for (var i = 0; i < rounds; i++)
                p99.Add(OpenRound(links, packet, perSecond, OpenSeconds, ref late));
            Keep(db, what + " p99 ms", p99);
            // The offered rate is kept as a figure of its own so that PrintTable can name it in
            // the title of the latency row.
            _figures[db + " " + what + " offered"] = new Figure(perSecond, Load());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{db,-10} {what} offered at {perSecond:0}/s; {late} sends over 1 ms behind their time"));
        }

        /// <summary>
        /// One round of open-loop load: one thread keeps the timetable, the sends spread evenly over the
        /// connections in turn, and hands each send to its connection when it comes due. A send that comes due
        /// while its connection still waits goes when the reply is in, and every latency counts from when the
        /// send was due, so a slow reply is not hidden by the sends it held back.
        /// </summary>
        static double OpenRound(GameLink[] links, byte[] packet, double perSecond, double seconds, ref long late)
        {
            // At least one send for each connection, however low the rate. At 30,000 a second for
            // 2 seconds this is 60,000 sends.
            var sends = Math.Max(links.Length, (int)(perSecond * seconds));
            // One slot for each send, in timer ticks. An index is handed to a single connection,
            // so the workers write to different slots and need no lock.
            var latencies = new long[sends];
            // One queue for each connection, written by the pacing thread and read by that
            // connection's worker. Being unbounded, it accepts a send at once even when the
            // connection is behind, so a slow reply does not hold up the timetable.
            var queues = links.Select(_ => Channel.CreateUnbounded<(int Index, long Due)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true })).ToArray();
            // A local counter, because the lambdas below cannot capture the ref parameter. It is
            // added to late once the workers have finished.
            long behind = 0;
            var workers = links.Select((link, i) => System.Threading.Tasks.Task.Run(async () =>
            {
                var queue = queues[i].Reader;
                while (await queue.WaitToReadAsync())
                {
                    while (queue.TryRead(out var send))
                    {
                        // Counts a send that leaves more than 1 ms after it was due, whether the
                        // pacing thread handed it over late or the connection was still waiting
                        // for an earlier reply.
                        if (Stopwatch.GetTimestamp() - send.Due > Stopwatch.Frequency / 1000)
                            Interlocked.Increment(ref behind);
                        await link.AskAsync(packet);
                        latencies[send.Index] = Stopwatch.GetTimestamp() - send.Due;
                    }
                }
            })).ToArray();
            // A dedicated thread at the highest priority, so its timing does not depend on a free
            // thread pool thread while the workers keep the pool busy.
            var pacer = new Thread(() =>
            {
                // The first send is due 10 ms from now, which leaves time to enter the loop before
                // the timetable begins.
                var start = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 100);
                var interval = Stopwatch.Frequency / perSecond;
                for (var j = 0; j < sends; j++)
                {
                    // Each due time is computed from the start rather than added to the previous
                    // one, so rounding does not build up and a late send does not shift the later
                    // ones. At 25,000 a second, send 3 is due 120 microseconds after the start.
                    var due = start + (long)(interval * j);
                    while (due - Stopwatch.GetTimestamp() is var left && left > 0)
                    {
                        // Sleeps while more than 2 ms remain and spins for the rest, because a
                        // sleep can overrun by more than the gap between two sends.
                        if (left > Stopwatch.Frequency / 500)
                            Thread.Sleep(1);
                        else
                            Thread.SpinWait(20);
                    }
                    // Sends go round the connections in turn: with 200 of them, sends 0 and 200
                    // both go to the first.
                    queues[j % links.Length].Writer.TryWrite((j, due));
                }
                // Completing the queues ends the workers: WaitToReadAsync returns false once a
                // queue is both complete and empty. Without this the wait below would never
                // finish.
                foreach (var q in queues)
                    q.Writer.Complete();
            })
            { IsBackground = true, Priority = ThreadPriority.Highest };
            pacer.Start();
            pacer.Join();
            System.Threading.Tasks.Task.WhenAll(workers).GetAwaiter().GetResult();
            late += behind;
            Array.Sort(latencies);
            // Takes the entry 99% of the way through the sorted latencies, index 59,400 of 60,000,
            // and converts ticks to milliseconds. The index stays below the length for any
            // non-empty array.
            return latencies[(int)(latencies.Length * 0.99)] * 1000.0 / Stopwatch.Frequency;
        }

        /// <summary>The fixed-reply handler's rate on the server's cores, its rounds alternating with "hello" rounds.</summary>
        void AgainstFixedReply(string db, GameLink[] game)
        {
            var replyFile = Path.GetTempFileName();
            // A reply of the same size as a new player's "hello" now, after its battles.
            var text = game[0].AskTextAsync(LoopbackLoad.Hello).GetAwaiter().GetResult();
            File.WriteAllText(replyFile, text, new UTF8Encoding(false));
            // Both pipes are needed: the helper's output announces its port, and closing its input
            // tells it to stop.
            var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true };
            foreach (var a in new[] { "-c", serverCores, Dotnet(), typeof(ServerGoalsRun).Assembly.Location, FixedReplyCommand, replyFile })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the fixed-reply server did not start");
            try
            {
                // Blocks until the helper has started listening and printed its line. A null means
                // that its output ended first, as when the process fails at startup.
                var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the fixed-reply server ended before it listened");
                var port = int.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
                var links = LoopbackLoad.Connect(port, Connections);
                try
                {
                    // The comparison holds only for replies of equal size, so a difference stops
                    // the run before any figure is kept.
                    if (LengthOf(links[0], LoopbackLoad.Hello) != Encoding.UTF8.GetByteCount(text))
                        throw new InvalidOperationException("the fixed reply is not the size of the game's");
                    ClosedRound(links, LoopbackLoad.Hello);
                    ClosedRound(game, LoopbackLoad.Hello);
                    var ours = new List<double>();
                    var theirs = new List<double>();
                    var ratios = new List<double>();
                    for (var i = 0; i < rounds; i++)
                    {
                        var o = ClosedRound(game, LoopbackLoad.Hello);
                        var t = ClosedRound(links, LoopbackLoad.Hello);
                        ours.Add(o);
                        theirs.Add(t);
                        // Each ratio pairs two rounds run one after the other. The figure is the
                        // median of these ratios, so it can differ from the quotient of the two
                        // medians printed beside it.
                        ratios.Add(o / t);
                    }
                    Keep(db, "fixed reply /s", theirs);
                    Keep(db, "hello beside it /s", ours);
                    Keep(db, "hello / fixed reply", ratios);
                }
                finally
                {
                    Close(links);
                }
            }
            finally
            {
                // Closing the input ends the helper's read loop and lets it shut down by itself.
                // After 10 seconds it is killed, and the reply file is deleted last.
                process.StandardInput.Close();
                if (!process.WaitForExit(10_000))
                    process.Kill(entireProcessTree: true);
                File.Delete(replyFile);
            }
        }

        /// <summary>
        /// Null means the figure was not taken, for instance with PostgreSQL skipped or in a
        /// battles-only run. The table prints such cells as a dash or leaves them empty.
        /// </summary>
        Figure? Get(string db, string key) => _figures.GetValueOrDefault(db + " " + key);

        void PrintTable()
        {
            // Values from 100 up are shown whole with thousands separators and smaller ones with
            // two decimals: 52340.4 becomes "52,340" and 0.734 becomes "0.73".
            static string Num(double v) => v >= 100 ? v.ToString("N0", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture);
            string Cell(Figure? f) => f is null ? "–" : Num(f.Value);
            string LoadOf(Figure? f) => f is null ? "" : f.Load.ToString("0.0", CultureInfo.InvariantCulture);
            string Met(bool? met) => met switch { true => "yes", false => "no", null => "–" };

            var lines = new List<string>
            {
                "",
                $"server on cores {serverCores}, load on cores {loadCores}, {Connections} connections on loopback, median of {rounds} rounds; load = 1-minute load average when taken; met = SQLite's figure against the goal",
                "",
                "| figure | goal | SQLite | load | PostgreSQL | load | met |",
                "|---|---|---|---|---|---|---|",
            };
            // Looks up one key for both databases and adds a row. A null test marks a row that is
            // for information, and its last column shows a dash, as it does when SQLite has no
            // figure.
            void Row(string figure, string goal, string key, Func<double, bool>? good)
            {
                var s = Get("SQLite", key);
                var p = Get("PostgreSQL", key);
                // PostgreSQL's own goal is its ratio to SQLite, in the rows below.
                bool? met = good is null || s is null ? null : good(s.Value);
                lines.Add($"| {figure} | {goal} | {Cell(s)} | {LoadOf(s)} | {Cell(p)} | {LoadOf(p)} | {Met(met)} |");
            }
            var richKb = (_richBytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);
            var newKb = (_newBytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);
            Row($"\"hello\"/s, new players ({newKb} KB reply), closed-loop", "≥ 50,000", "hello new /s", v => v >= 50_000);
            Row($"\"hello\"/s, filled records ({richKb} KB reply), closed-loop", "≥ 50,000", "hello rich /s", v => v >= 50_000);
            Row("\"battle\"/s, new players, closed-loop", "≥ 10,000", "battle new /s", v => v >= 10_000);
            Row("\"battle\"/s, filled records, closed-loop", "≥ 10,000", "battle rich /s", v => v >= 10_000);
            // The first string of each pair is the label Measure used, and the " offered" and "
            // p99 ms" suffixes added here must match those in Open.
            foreach (var (what, label) in new[] { ("hello new", "\"hello\" new players"), ("hello rich", "\"hello\" filled records"), ("battle new", "\"battle\" new players"), ("battle rich", "\"battle\" filled records") })
            {
                var offered = Get("SQLite", what + " offered");
                var offeredPg = Get("PostgreSQL", what + " offered");
                var at = offered is null ? "" : $" (offered {Num(offered.Value)}/s" + (offeredPg is null ? ")" : $", PostgreSQL {Num(offeredPg.Value)}/s)");
                Row($"p99 ms, {label}, open-loop at half the rate{at}", "< 5", what + " p99 ms", v => v < 5);
            }
            Row("fixed-reply Kestrel handler /s (own process, same cores)", "", "fixed reply /s", null);
            Row("\"hello\"/s in the same rounds", "", "hello beside it /s", null);
            Row("\"hello\" / fixed reply", "≥ 0.7", "hello / fixed reply", v => v >= 0.7);
            foreach (var (what, label) in new[] { ("hello new /s", "\"hello\" new players"), ("hello rich /s", "\"hello\" filled records"), ("battle new /s", "\"battle\" new players"), ("battle rich /s", "\"battle\" filled records") })
            {
                var s = Get("SQLite", what);
                var p = Get("PostgreSQL", what);
                // Throughput is divided with SQLite on top, so a larger number means a slower
                // PostgreSQL: 60,000 against 40,000 gives 1.50×, within the limit of 2. If either
                // figure is missing, the row shows dashes.
                var slower = s is null || p is null ? (double?)null : s.Value / p.Value;
                lines.Add($"| PostgreSQL slower than SQLite, {label} | ≤ 2× | {(slower is { } x ? x.ToString("0.00", CultureInfo.InvariantCulture) + "×" : "–")} | | | | {Met(slower is null ? null : slower <= 2)} |");
            }
            // "grows" is a trend to be read across these four rows, so no row has a test of its
            // own.
            foreach (var count in new[] { 1, 2, 4, 8 })
                Row($"\"hello\"/s, new players, server on {count} core{(count == 1 ? "" : "s")}", "grows", $"hello on {count} cores /s", null);
            foreach (var l in lines)
                Console.WriteLine(l);
        }
    }
}
