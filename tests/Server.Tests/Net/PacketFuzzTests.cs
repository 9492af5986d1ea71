using System.Reflection;
using System.Text;
using Brigade.Wire.Protocol;
using GameModel;

namespace Brigade.Server.Tests.Net;

/// <summary>
/// Packets no client should send — random bytes, mutated packets, broken lengths, invalid UTF-8, and every
/// request name with garbage and deeply nested bodies — against the in-process server, which must answer every
/// readable request and still serve a player afterwards.
/// </summary>
public sealed class PacketFuzzTests
{
    private static readonly string[] Names = [.. typeof(RequestNames)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .Where(n => n != RequestNames.Connect)];

    private static readonly string[] Bodies =
    [
        "", "{", "null", "[]", "{}", "-1", "99999999999999999999", "1e400", "x/y/z", "0/0/0/0/0/0/0", "\"\"",
        "{\"id\":\"\",\"count\":-5}", "{\"decks\":[null]}", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        new string('[', 20_000) + new string(']', 20_000),
        string.Concat(Enumerable.Repeat("{\"a\":", 5000)) + "1" + new string('}', 5000),
        "\u202Egnp.exe\u0000<color=#FF0000>",
        new string('щ', 100_000),
    ];

    [Fact]
    public async Task Every_request_name_with_garbage_bodies_is_answered_and_the_server_serves_on()
    {
        await using var server = await ServerFixture.StartAsync(adminEmail: "chief@brigade.test");
        await using var client = await server.ConnectAsync("device-fuzz-bodies");
        var answered = 0;
        foreach (var name in Names)
        {
            foreach (var body in Bodies)
            {
                var asked = name.EndsWith('/') ? name + body : name;
                var reply = await client.AskAsync(asked, name.EndsWith('/') ? "" : body);
                Assert.NotNull(reply);
                answered++;
            }
        }
        Assert.Equal(Names.Length * Bodies.Length, answered);
        await AssertServesAsync(server);
    }

    [Fact]
    public async Task Random_and_mutated_packets_never_stop_the_server()
    {
        await using var server = await ServerFixture.StartAsync();
        var random = new Random(7261);
        var sent = 0;
        for (var round = 0; round < 60; round++)
        {
            await using var client = await server.ConnectAsync("device-fuzz-" + round);
            for (var i = 0; i < 50; i++)
            {
                await client.SendRawAsync(Garbage(random));
                sent++;
            }
            // Whatever the server made of it, it answers a new player at once.
            if (round % 10 == 9)
                await AssertServesAsync(server);
        }
        Assert.Equal(3000, sent);
        await AssertServesAsync(server);
    }

    private static async Task AssertServesAsync(ServerFixture server)
    {
        await using var player = await server.ConnectAsync("device-after-fuzz-" + Guid.NewGuid().ToString("N"));
        Assert.NotNull(ServerFixture.Read<User>(await player.AskAsync(RequestNames.Hello)));
    }

    private static byte[] Garbage(Random random)
    {
        var name = Names[random.Next(Names.Length)];
        var body = Bodies[random.Next(Bodies.Length - 1)];
        var packet = GameClient.Packet(name, body);
        switch (random.Next(6))
        {
            case 0:
                // Random bytes.
                var bytes = new byte[random.Next(1, 300)];
                random.NextBytes(bytes);
                return bytes;
            case 1:
                // A real packet with a few bytes changed.
                for (var i = random.Next(1, 5); i > 0; i--)
                    packet[random.Next(packet.Length)] ^= (byte)random.Next(1, 256);
                return packet;
            case 2:
                // A string length that never ends (every byte says "more follows").
                return [.. packet.AsSpan(0, 3), .. Enumerable.Repeat((byte)0xFF, random.Next(1, 12)), 0x01, 0x41];
            case 3:
                // A string length past the packet's end.
                packet[3] = 0x7F;
                return packet;
            case 4:
                // Invalid UTF-8 inside the name and the body.
                var broken = new List<byte>();
                var text = Encoding.UTF8.GetBytes(name).Concat(new byte[] { 0xC3, 0x28, 0xFF, 0xFE }).ToArray();
                var bad = new byte[] { 0xED, 0xA0, 0x80, 0xC0, 0xAF };
                broken.Add((byte)text.Length);
                broken.AddRange(text);
                broken.Add((byte)bad.Length);
                broken.AddRange(bad);
                return [(byte)broken.Count, 0, 0, .. broken];
            default:
                // A packet cut short: the rest never comes on this connection.
                return packet[..random.Next(1, packet.Length)];
        }
    }
}
