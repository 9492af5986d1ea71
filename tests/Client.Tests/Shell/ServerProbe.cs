using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>A second connection to a game server, announcing a device, that reads the player's record as the server keeps it.</summary>
static class ServerProbe
{
    public static User Hello(int port, string device)
    {
        // The same plain connection the screen browser makes its players with.
        using var link = new FixtureLink("127.0.0.1", port, device);
        var reply = link.Ask("hello");
        return WireJson.ParseOrNull<User>(reply) ?? throw new InvalidOperationException($"not a player record: {reply}");
    }
}
