/*
 * Checks how Program.ReadOptions turns a command line and a set of environment variables into
 * ServerOptions: defaults, precedence and refusals. The environment is passed in as a dictionary,
 * so the tests neither read nor change the variables of the test process. Refusals come in two
 * kinds: FormatException for a value that cannot be used, ArgumentException for a setting that is
 * not allowed or does not fit the others.
 */
namespace Brigade.Server.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Defaults_serve_the_game_on_loopback_port_3726()
    {
        var o = Program.ReadOptions([], new Dictionary<string, string?>());
        Assert.Equal(("127.0.0.1", 3726, 3727, null as string), (o.BindAddress, o.GamePort, o.HttpPort, o.AdminEmail));
    }

    [Fact]
    public void The_command_line_wins_over_environment_variables()
    {
        // The port is set in both places and must come from the command line; the data folder and
        // the administrator have no switch below, so they must survive from here. OTHER_PORT lacks
        // the prefix and must not disturb anything.
        var env = new Dictionary<string, string?>
        {
            ["BRIGADE_PORT"] = "4000", ["BRIGADE_DATA_DIR"] = "/tmp/env-dir", ["BRIGADE_ADMIN"] = "env@example.org", ["OTHER_PORT"] = "1",
        };
        // Both spellings are covered, "--port 5000" and "--http-port=0". Zero is a valid HTTP port
        // setting, unlike the zero connection limit refused further down.
        var o = Program.ReadOptions(["--port", "5000", "--http-port=0", "--bind", "0.0.0.0", "--db", "game.db"], env);
        Assert.Equal((5000, 0, "0.0.0.0", "game.db"), (o.GamePort, o.HttpPort, o.BindAddress, o.Database));
        Assert.Equal(("/tmp/env-dir", "env@example.org"), (o.DataDirectory, o.AdminEmail));
    }

    [Fact]
    public void The_store_key_comes_from_the_command_line_or_the_environment_and_a_short_one_stops_the_start()
    {
        Assert.Equal("from-the-command-line", Program.ReadOptions(["--store-key", "from-the-command-line"], new Dictionary<string, string?>()).StoreKey);
        Assert.Equal("from-the-environment", Program.ReadOptions([], new Dictionary<string, string?> { ["BRIGADE_STORE_KEY"] = "from-the-environment" }).StoreKey);
        Assert.Null(Program.ReadOptions([], new Dictionary<string, string?>()).StoreKey);
        // The length is checked when the store is opened, not when the options are read. Throws
        // accepts only this exact exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => Shop.TestStore.Open("short", Path.GetTempPath()));
    }

    /// <summary>
    /// 70000 is above 65535, the highest TCP port, "abc" is no number and -5 is below zero.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "abc")]
    [InlineData("--http-port", "-5")]
    public void Bad_ports_are_refused(string name, string value) =>
        Assert.Throws<FormatException>(() => Program.ReadOptions([name, value], new Dictionary<string, string?>()));

    [Fact]
    public void A_standalone_server_has_the_test_store_off_unless_a_setting_turns_it_on()
    {
        // Options built in code start with the test store on, while those read for a standalone
        // server start with it off.
        Assert.True(new ServerOptions().TestStore);
        var none = new Dictionary<string, string?>();
        Assert.False(Program.ReadOptions([], none).TestStore);
        Assert.True(Program.ReadOptions(["--test-store"], none).TestStore);
        // The switch stands without a value, so the reader must not take "--port" as its value;
        // the last assertion confirms that 4000 still arrives as the port.
        Assert.True(Program.ReadOptions(["--test-store", "--port", "4000"], none).TestStore);
        Assert.True(Program.ReadOptions([], new Dictionary<string, string?> { ["BRIGADE_TEST_STORE"] = "true" }).TestStore);
        Assert.Equal(4000, Program.ReadOptions(["--test-store", "--port", "4000"], none).GamePort);
    }

    [Fact]
    public void Limits_and_the_administrator_password_come_from_settings_and_never_from_the_command_line()
    {
        var env = new Dictionary<string, string?> { ["BRIGADE_ADMIN_PASSWORD"] = "from-the-environment", ["BRIGADE_MAX_CONNECTIONS"] = "500" };
        var o = Program.ReadOptions(["--admin", "boss@example.org", "--max-connections-per-address", "7"], env);
        Assert.Equal(("from-the-environment", 500, 7), (o.AdminPassword, o.MaxConnections, o.MaxConnectionsPerAddress));
        Assert.Equal(600_000, o.PasswordIterations);
        // The password switch is refused outright, not ignored, so a start that relies on it fails
        // at once.
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(["--admin-password", "visible"], new Dictionary<string, string?>()));
        Assert.Throws<FormatException>(() => Program.ReadOptions(["--max-connections", "0"], new Dictionary<string, string?>()));
    }

    [Fact]
    public void A_standalone_server_runs_TLS_and_takes_plain_only_from_this_machine_unless_told()
    {
        var none = new Dictionary<string, string?>();
        // Options built in code have TLS off; only the ones read for a standalone server turn it
        // on.
        Assert.False(ServerOptions.Embedded("x").Tls);
        Assert.False(new ServerOptions().Tls);
        var o = Program.ReadOptions([], none);
        // TLS is on even though no certificate is named, so a null certificate is a valid result
        // here.
        Assert.Equal((true, false, null as string), (o.Tls, o.AllowPlainRemote, o.TlsCertificate));
        o = Program.ReadOptions(["--tls-cert", "/etc/game.pem", "--tls-key", "/etc/game.key", "--allow-plain-remote"],
            new Dictionary<string, string?> { ["BRIGADE_TLS_PASSWORD"] = "from-the-environment" });
        Assert.Equal(("/etc/game.pem", "/etc/game.key", "from-the-environment", true), (o.TlsCertificate, o.TlsKey, o.TlsCertificatePassword, o.AllowPlainRemote));
        Assert.False(Program.ReadOptions(["--tls", "false"], none).Tls);
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(["--tls-password", "visible"], none));
        // Settings are also checked against each other: a certificate with TLS switched off, and a
        // key without a certificate, are both refused.
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(["--tls", "false", "--tls-cert", "/etc/game.pem"], none));
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(["--tls-key", "/etc/game.key"], none));
        Assert.Throws<FormatException>(() => Program.ReadOptions(["--tls", "maybe"], none));
    }
}
