/*
 * Covers how a client's destination is worked out and then used. The first tests compute broadcast
 * addresses from an address and its prefix length, feeding DesktopLanAddressQuery made-up
 * interfaces so that the machine's own network plays no part. The later ones send real datagrams
 * on loopback and look at which socket hears them. A valid direct address takes precedence over
 * the broadcast address, and an invalid one is logged and passed over.
 */
using System.Net;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;
using Iface = Zorvic.Engine.Services.DesktopLanAddressQuery.InterfaceInfo;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>Where a client's messages go: the broadcast address of its network, or the direct
/// address the player typed.</summary>
[Collection("LAN")]
public class LanDestinationTests
{
    [Theory]
    [InlineData("192.168.1.7", 24, "192.168.1.255")]
    [InlineData("10.1.2.3", 16, "10.1.255.255")]
    [InlineData("192.168.2.9", 23, "192.168.3.255")]
    [InlineData("192.168.3.9", 23, "192.168.3.255")]
    [InlineData("10.0.0.5", 30, "10.0.0.7")]
    [InlineData("172.20.7.1", 8, "172.255.255.255")]
    [InlineData("10.1.2.3", null, "10.1.2.255")] // a user-set address: no mask known
    [InlineData("10.0.0.4", 31, "10.0.0.255")] // point-to-point links have no broadcast of their own
    [InlineData("10.0.0.4", 32, "10.0.0.255")]
    [InlineData(" 10.0.0.4 ", 0, "10.0.0.255")]
    public void The_broadcast_address_follows_the_prefix_length_when_it_is_known(string address, int? prefix, string expected)
    {
        Assert.Equal(expected, LanAddressing.BroadcastOf(address, prefix));
        // An address of three parts throws whatever the prefix is, so the fallback does not hide a
        // malformed address.
        Assert.Throws<FormatException>(() => LanAddressing.BroadcastOf("10.1.2", prefix));
    }

    private static GameEngine EngineWith(string? userAddress, params Iface[] interfaces)
    {
        var engine = new GameEngine(EngineServices.ForTests());
        // The other two delegates supply nothing, so the result depends on the user address and
        // the interfaces passed in.
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery(() => interfaces, () => [], _ => null) { UserAddress = userAddress });
        return engine;
    }

    /// <summary>
    /// Makes an interface that is up with one address. A null prefix leaves the whole list null,
    /// which stands for an unknown mask.
    /// </summary>
    private static Iface Up(string name, string address, int? prefix) =>
        new(name, true, false, false, [IPAddress.Parse(address)]) { PrefixLengths = prefix is null ? null : [prefix.Value] };

    [Fact]
    public void A_detected_address_uses_its_interface_mask_and_a_user_set_one_keeps_a_b_c_255()
    {
        // Worked out only: nothing is sent to these addresses.
        var engine = EngineWith(null, Up("eth0", "10.1.2.3", 16));
        var client = engine.Create<UDPClientComponent>("network");
        // The client and LanAddressing must agree, so both are asked.
        Assert.Equal("10.1.255.255", client.GetServerIP());
        Assert.Equal("10.1.255.255", LanAddressing.BroadcastAddress(engine));
        Assert.Contains("broadcast address 10.1.255.255", LanAddressing.Describe(engine), StringComparison.Ordinal);
        Assert.Contains("eth0 up 10.1.2.3/16", LanAddressing.Describe(engine), StringComparison.Ordinal);

        // The interface holds this very address with a /16, yet the user's setting wins and its
        // mask is not looked up.
        var user = EngineWith("10.1.2.3", Up("eth0", "10.1.2.3", 16));
        Assert.Equal("10.1.2.255", user.Create<UDPClientComponent>("network").GetServerIP());
        Assert.Equal("10.1.2.255", LanAddressing.BroadcastAddress(user));

        var noMask = EngineWith(null, Up("eth0", "10.1.2.3", null));
        Assert.Equal("10.1.2.255", LanAddressing.BroadcastAddress(noMask));
    }

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("0.1.2.3")]
    [InlineData("255.255.255.255")]
    [InlineData("192.168.1.255")]
    [InlineData("224.0.0.1")]
    [InlineData("239.255.255.250")]
    [InlineData("240.0.0.1")]
    [InlineData("abc")]
    public void A_user_address_that_names_no_one_device_is_ignored_and_detection_used(string address)
    {
        var engine = EngineWith(address, Up("eth0", "10.1.2.3", 16));
        Assert.Null(LanAddressing.UserAddress(engine));
        Assert.Equal("10.1.255.255", LanAddressing.BroadcastAddress(engine));
        Assert.Contains("user address \"" + address + "\" ignored (not a unicast IPv4 address)", LanAddressing.Describe(engine), StringComparison.Ordinal);
        // Saving is stricter than reading: the same text that is ignored when already set throws
        // when someone tries to store it.
        Assert.Throws<FormatException>(() => LanAddressing.SaveUserAddress(engine.Settings, address));
        // One device's own address, loopback among them, is taken.
        Assert.Equal("10.1.2.255", LanAddressing.BroadcastAddress(EngineWith("10.1.2.254", Up("eth0", "10.1.2.3", 16))));
        // No interface is given here, so a user address is accepted without any interface holding
        // it.
        Assert.Equal("127.0.0.2", LanAddressing.UserAddress(EngineWith("127.0.0.2")));
    }

    [Fact]
    public void The_prefix_length_is_that_of_the_interface_that_is_up_and_holds_the_address()
    {
        var down = new Iface("eth1", false, false, false, [IPAddress.Parse("10.9.0.1")]) { PrefixLengths = [16] };
        // Prefix lengths pair with addresses by position: 64 belongs to the IPv6 address and 22 to
        // 192.168.4.2. Taking the first entry would give 64.
        var two = new Iface("eth0", true, false, false, [IPAddress.Parse("fe80::1"), IPAddress.Parse("192.168.4.2")]) { PrefixLengths = [64, 22] };
        var query = new DesktopLanAddressQuery(() => [down, two], () => [], _ => null);

        Assert.Equal(22, query.PrefixLengthOf("192.168.4.2"));
        Assert.Null(query.PrefixLengthOf("10.9.0.1"));
        Assert.Null(query.PrefixLengthOf("192.168.4.3"));
        Assert.Null(query.PrefixLengthOf("not an address"));
    }

    [Theory(Timeout = 20000)]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData(" 127.0.0.1 ", "127.0.0.1")]
    public async Task A_direct_address_gets_the_messages_instead_of_the_broadcast(string direct, string expected)
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        // Bound to 127.0.0.1 only: a broadcast to 127.0.0.255 does not reach it.
        var server = bed.Raw();
        var client = bed.CreateClient();
        client.connect("", LanTestBed.Port(server), LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => client.udpSocketState == UDPSocketState.CONNECTED));

        client.Emit("PING", "broadcast");
        // Shows that the broadcast misses this socket, so the message received later must have
        // come by the direct address.
        Assert.Null(LanTestBed.Receive(server, 200));

        // Set after connecting: the next Emit picks it up without a reconnect, and serverIP then
        // shows it trimmed.
        client.directAddress = direct;
        client.Emit("PING", "direct");
        Assert.Equal("PING:direct", LanTestBed.Receive(server));
        Assert.Equal(expected, client.serverIP);
        Assert.DoesNotContain(bed.Log.Lines, l => l.StartsWith("LAN direct address", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows are a host name, too few parts, a part above 255, an IPv6 address and an address
    /// with a port. "1.2.3" matters because IPAddress.Parse would accept it as 1.2.0.3.
    /// </summary>
    [Theory(Timeout = 20000)]
    [InlineData("localhost")]
    [InlineData("1.2.3")]
    [InlineData("127.0.0.256")]
    [InlineData("::1")]
    [InlineData("127.0.0.1:3310")]
    public async Task A_direct_address_that_is_not_IPv4_is_refused_once_and_the_broadcast_is_used(string direct)
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var server = bed.Raw(anyAddress: true);
        var client = bed.CreateClient();
        client.directAddress = direct;
        client.connect("", LanTestBed.Port(server), LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => client.udpSocketState == UDPSocketState.CONNECTED));

        client.Emit("PING", "one");
        // A second send with the same bad address must still go out by broadcast, but add no
        // second warning; Assert.Single below fails if it does.
        client.Emit("PING", "two");

        Assert.Equal("PING:one", LanTestBed.Receive(server));
        Assert.Equal("PING:two", LanTestBed.Receive(server));
        Assert.Equal(LanTestBed.Broadcast, client.serverIP);
        var refusal = Assert.Single(bed.Log.Entries, e => e.Text.StartsWith("LAN direct address", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, refusal.Level);
        Assert.Equal("LAN direct address \"" + direct + "\" refused (not an IPv4 address); sending to the broadcast address", refusal.Text);
    }
}
