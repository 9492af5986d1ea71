/*
 * Checks that the setters of the static ServerAddress validate before they store, so a rejected
 * host or port throws and leaves the earlier value readable.
 */
namespace Brigade.Client.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class ServerAddressTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_host_is_refused_and_the_setting_kept(string? host)
    {
        var before = ServerAddress.Host;
        // ThrowsAny also accepts derived types such as ArgumentNullException, which the null case
        // may raise.
        Assert.ThrowsAny<ArgumentException>(() => ServerAddress.Host = host!);
        Assert.Equal(before, ServerAddress.Host);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(65536)]
    public void A_port_outside_1_to_65535_is_refused_and_the_setting_kept(int port)
    {
        var before = ServerAddress.Port;
        Assert.Throws<ArgumentOutOfRangeException>(() => ServerAddress.Port = port);
        Assert.Equal(before, ServerAddress.Port);
    }
}
