/*
 * Checks what GameBoot sets up before play: the site address, the choice between a given server
 * and an embedded one, and the hand-over from the first scene to the preloader. ShellTest supplies
 * the host, its data folder and the boot helpers. The embedded server is tested over real loopback
 * sockets, so it must be disposed before its port can be shown closed.
 */
using System.Collections;
using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

public sealed class GameBootTests : ShellTest
{
    [Theory]
    [InlineData("https://brigade.example/news", "127.0.0.1", 3727, "https://brigade.example/news")]
    [InlineData(null, "127.0.0.1", 40123, "http://127.0.0.1:40123/")]
    [InlineData("", "game.example", 3727, "http://game.example:3727/")]
    [InlineData("javascript:alert(1)", "game.example", 3727, "http://game.example:3727/")]
    [InlineData("file:///etc/passwd", "::1", 3727, "http://[::1]:3727/")]
    public void The_makers_site_is_the_setting_when_it_is_a_web_address_and_the_game_servers_pages_otherwise(string? setting, string host, int port, string expected)
    {
        Assert.Equal(expected, GameBoot.SiteAddress(setting, host, port));
    }

    [Fact]
    public void A_given_server_is_used_as_it_is_and_no_server_is_started()
    {
        var options = ClientOptions.Parse(["--server", "game.example:4100", "--data-dir", Host.DataFolder], new Hashtable(), out _)!;
        using var boot = GameBoot.Prepare(options, Host.Loop);

        Assert.Null(boot.Server);
        Assert.Equal(("game.example", 4100), (ServerAddress.Host, ServerAddress.Port));
        Assert.Equal(("game.example", 4100), (GameServer.Host, GameServer.Port));
        // The missing folder shows that no embedded server left data behind.
        Assert.False(Directory.Exists(Path.Combine(Host.DataFolder, GameBoot.EmbeddedServerFolder)));
        Assert.True(Host.Loop.Scenes.IsRegistered(SceneTable.Home));
    }

    [Fact]
    public void The_embedded_server_listens_on_a_free_loopback_port_with_its_data_in_the_data_folder_and_stops_with_the_game()
    {
        var boot = BootEmbedded();
        var port = boot.Server!.GamePort;
        Assert.NotEqual(ClientOptions.DefaultServerPort, port);
        Assert.StartsWith(Path.Combine(Host.DataFolder, GameBoot.EmbeddedServerFolder), boot.Server.DatabasePath);
        using (var probe = new System.Net.Sockets.TcpClient())
        {
            // Connect throws when nobody listens, so getting past it is the check.
            probe.Connect("127.0.0.1", port);
        }

        boot.Dispose();

        // The port was read before Dispose; a refused connection now proves that the listener went
        // away with the boot object.
        Assert.Throws<System.Net.Sockets.SocketException>(() =>
        {
            using var late = new System.Net.Sockets.TcpClient();
            late.Connect("127.0.0.1", port);
        });
    }

    [Fact]
    public void An_embedded_server_that_cannot_start_is_reported_in_one_clear_message()
    {
        // A plain file already holding the folder's name keeps the server from creating its data
        // folder, which forces the start to fail.
        File.WriteAllText(Path.Combine(Host.DataFolder, GameBoot.EmbeddedServerFolder), "a file where the server's folder goes");

        var e = Assert.Throws<InvalidOperationException>(() => BootEmbedded());

        Assert.Contains("embedded game server could not start", e.Message);
        Assert.Contains("--server", e.Message);
    }

    [Fact]
    public void The_first_scene_hands_over_to_the_preloader_at_build_index_one()
    {
        ServeScripted();
        Host.Load(SceneTable.First);
        Host.Step(2);
        Assert.Equal((SceneTable.Preloader, Loader.PreloaderBuildIndex), (Host.ActiveScene.Name, Host.ActiveScene.BuildIndex));
    }
}
