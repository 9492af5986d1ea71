/*
 * Checks how command-line words and environment variables become ClientOptions. Parse returns
 * either the options or null with an error text, and the tests follow that split: the accepted
 * lines go through the local Parse helper, which fails with the error text if the options are
 * missing, while the refused ones call ClientOptions.Parse directly and look for a telling
 * fragment in the error. The environment is handed in as a dictionary, so each test sets only the
 * variables it is about.
 */
using System.Collections;

namespace Brigade.Client.Tests.Window;

public sealed class ClientOptionsTests
{
    static ClientOptions Parse(string line, IDictionary? env = null)
    {
        // Splitting at spaces means that no value in a test line may contain one. Empty pieces are
        // dropped so that "" stands for no arguments and not for one empty argument.
        var options = ClientOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), env ?? new Hashtable(), out var error);
        Assert.True(options is not null, error);
        return options!;
    }

    [Fact]
    public void Defaults_are_a_1280x720_window_on_the_embedded_server()
    {
        var o = Parse("");
        Assert.Equal((1280, 720, false, false), (o.Width, o.Height, o.Fullscreen, o.Gallery));
        Assert.True(o.UseEmbeddedServer);
        Assert.Null(o.ServerHost);
    }

    /// <summary>
    /// Port 3726 is used when none is given. A bare ::1 is taken whole as the host, so an IPv6
    /// address needs brackets before a port can follow. The scheme is read in any case, and without
    /// one the transport stays Auto.
    /// </summary>
    [Theory]
    [InlineData("--server play.example.org", "play.example.org", 3726)]
    [InlineData("--server play.example.org:4000", "play.example.org", 4000)]
    [InlineData("--server=10.0.0.5:3800", "10.0.0.5", 3800)]
    [InlineData("--server [::1]:3900", "::1", 3900)]
    [InlineData("--server ::1", "::1", 3726)]
    [InlineData("--server tls://play.example.org", "play.example.org", 3726, ServerTransport.Tls)]
    [InlineData("--server TLS://[::1]:3900", "::1", 3900, ServerTransport.Tls)]
    [InlineData("--server tcp://10.0.0.5:3800", "10.0.0.5", 3800, ServerTransport.Plain)]
    public void Server_addresses_take_an_optional_port(string line, string host, int port, ServerTransport transport = ServerTransport.Auto)
    {
        var o = Parse(line);
        Assert.Equal((host, port, transport), (o.ServerHost, o.ServerPort, o.ServerTransport));
        Assert.False(o.UseEmbeddedServer);
    }

    [Fact]
    public void A_certificate_fingerprint_is_read_with_or_without_colons()
    {
        // A SHA-256 fingerprint has 32 bytes, so 64 hex digits. Both spellings must end up the
        // same: upper case, no colons.
        var hex = string.Concat(Enumerable.Repeat("ab", 32));
        var colons = string.Join(':', Enumerable.Repeat("AB", 32));
        Assert.Equal(hex.ToUpperInvariant(), Parse($"--server tls://play.example.org --server-cert {colons}").ServerCertificatePin);
        // The pin may come from the environment, and is accepted here though the address names no
        // scheme.
        Assert.Equal(hex.ToUpperInvariant(), Parse("--server play.example.org", new Hashtable { ["BRIGADE_SERVER_CERT"] = hex }).ServerCertificatePin);
        Assert.Null(Parse("--server play.example.org").ServerCertificatePin);
    }

    [Fact]
    public void Every_switch_is_read()
    {
        var o = Parse("--data-dir /tmp/b --no-embedded-server --fullscreen --size 1600x900 --gallery --script s.txt --screenshot a.png --frames 5");
        Assert.Equal("/tmp/b", o.DataDir);
        Assert.True(o.NoEmbeddedServer && o.Fullscreen && o.Gallery);
        // No --server is given here, so it is --no-embedded-server alone that turns the embedded
        // server off.
        Assert.False(o.UseEmbeddedServer);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(("s.txt", "a.png", 5), (o.ScriptFile, o.ScreenshotFile, o.Frames));
        // The later --windowed undoes the --fullscreen before it.
        Assert.False(Parse("--fullscreen --windowed").Fullscreen);
    }

    [Fact]
    public void The_screen_browser_takes_a_folder_or_one_screen_a_fixture_and_a_language()
    {
        var all = Parse("--screens shots --size 1920x1080 --lang 2");
        Assert.Equal(("shots", 2, (1920, 1080)), (all.ScreensFolder, all.Language, (all.Width, all.Height)));
        Assert.True(all.BrowseScreens);
        var one = Parse("--scene WinWindow --fixture veteran.json");
        // Either --screens or --scene turns browsing on; without --lang the language is 0.
        Assert.Equal(("WinWindow", "veteran.json", 0), (one.SceneName, one.FixtureFile, one.Language));
        Assert.True(one.BrowseScreens);
        Assert.False(Parse("--gallery").BrowseScreens);
    }

    [Theory]
    [InlineData("--settings big.json", "big.json", false, false)]
    [InlineData("--size 1600x900", null, true, false)]
    [InlineData("--windowed", null, false, true)]
    [InlineData("--fullscreen --size 800x600 --settings=s.json", "s.json", true, true)]
    public void A_settings_file_may_be_given_and_a_window_chosen_on_the_command_line_wins_over_the_kept_one(string line, string? file, bool size, bool mode)
    {
        var o = Parse(line);
        // SizeGiven and ModeGiven tell whether a switch was present, not what it said: --windowed
        // sets ModeGiven even though a window is the default anyway.
        Assert.Equal((file, size, mode), (o.SettingsFile, o.SizeGiven, o.ModeGiven));
    }

    [Fact]
    public void Environment_variables_give_defaults_that_the_command_line_overrides()
    {
        // The size is set in both places and the command line wins; the other three come from the
        // environment alone. A flag can be switched off there too: "false" leaves the gallery
        // closed.
        var env = new Hashtable { ["BRIGADE_DATA_DIR"] = "/env/dir", ["BRIGADE_FULLSCREEN"] = "1", ["BRIGADE_SIZE"] = "800x600", ["BRIGADE_GALLERY"] = "false" };
        var o = Parse("--size 1024x768", env);
        Assert.Equal("/env/dir", o.DataDir);
        Assert.True(o.Fullscreen);
        Assert.False(o.Gallery);
        Assert.Equal((1024, 768), (o.Width, o.Height));
    }

    /// <summary>
    /// Each row breaks one rule, and the fragment proves that this rule caused the refusal. 70000
    /// is past the highest port, 65535. The long fingerprints have the full 64 digits, so what is
    /// refused is a pin without a TLS server, not its form. Language 3 is refused where 2 was
    /// accepted above.
    /// </summary>
    [Theory]
    [InlineData("--size 100x100", "--size")]
    [InlineData("--size big", "--size")]
    [InlineData("--server host:70000", "port")]
    [InlineData("--server host:", "port")]
    [InlineData("--server udp://host", "tls:// or tcp://")]
    [InlineData("--server tls://", "not a host name")]
    [InlineData("--server tls://host --server-cert abcd", "SHA-256")]
    [InlineData("--server-cert " + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", "TLS server given with --server")]
    [InlineData("--server tcp://host --server-cert " + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", "TLS server")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--gallery=yes", "takes no value")]
    [InlineData("--colour red", "unknown option")]
    [InlineData("--screens a --scene HomeScene", "give one")]
    [InlineData("--screens a --server example.org", "throw-away server")]
    [InlineData("--fixture veteran.json", "needs --screens or --scene")]
    [InlineData("--screens a --lang 3", "--lang")]
    [InlineData("--screens a --lang en", "--lang")]
    public void Mistakes_are_refused_with_a_reason(string line, string reason)
    {
        var options = ClientOptions.Parse(line.Split(' '), new Hashtable(), out var error);
        Assert.Null(options);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_bad_environment_flag_is_refused()
    {
        // With no arguments only the variable can be at fault, and the error has to name it, since
        // the player typed no switch to look for.
        Assert.Null(ClientOptions.Parse([], new Hashtable { ["BRIGADE_FULLSCREEN"] = "maybe" }, out var error));
        Assert.Contains("BRIGADE_FULLSCREEN", error);
    }
}
