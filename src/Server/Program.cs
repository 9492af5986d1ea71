using Microsoft.Extensions.Configuration;

namespace Brigade.Server;

public static class Program
{
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--port"] = "port",
        ["--http-port"] = "http-port",
        ["--bind"] = "bind",
        ["--data-dir"] = "data-dir",
        ["--db"] = "db",
        ["--admin"] = "admin",
        ["--store-key"] = "store-key",
    };

    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ReadOptions(args);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Brigade.Server [--port 3726] [--http-port 3727] [--bind 127.0.0.1] [--data-dir DIR] [--db FILE] [--admin EMAIL] [--store-key KEY]");
            return 2;
        }
        try
        {
            await using var server = await ServerHost.StartAsync(options).ConfigureAwait(false);
            await server.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"Brigade server could not start: {e.Message}");
            return 1;
        }
    }

    /// <summary>Settings file "brigade-server.json" beside the program, then BRIGADE_* variables, then the command line.</summary>
    public static ServerOptions ReadOptions(string[] args, IDictionary<string, string?>? environment = null)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "brigade-server.json"), optional: true);
        if (environment is null)
            builder.AddEnvironmentVariables("BRIGADE_");
        else
            builder.AddInMemoryCollection(environment
                .Where(kv => kv.Key.StartsWith("BRIGADE_", StringComparison.Ordinal))
                .Select(kv => new KeyValuePair<string, string?>(kv.Key["BRIGADE_".Length..], kv.Value)));
        builder.AddCommandLine(args, Switches);
        var config = builder.Build();

        string? Get(string key) => config[key] ?? config[key.Replace("-", "_", StringComparison.Ordinal).ToUpperInvariant()];

        var options = new ServerOptions();
        if (Get("port") is { } port)
            options.GamePort = Port(port, "--port");
        if (Get("http-port") is { } http)
            options.HttpPort = Port(http, "--http-port");
        if (Get("bind") is { } bind)
            options.BindAddress = bind;
        if (Get("data-dir") is { } dir)
            options.DataDirectory = dir;
        if (Get("db") is { } db)
            options.Database = db;
        if (Get("admin") is { } admin)
            options.AdminEmail = admin;
        if (Get("store-key") is { } storeKey)
            options.StoreKey = storeKey;
        return options;
    }

    private static int Port(string text, string name) =>
        int.TryParse(text, out var port) && port is >= 0 and <= 65535 ? port : throw new FormatException($"{name}: \"{text}\" is not a port number");
}
