/*
 * Checks how DesktopLanAddressQuery picks this machine's LAN address. Its three sources, the
 * interface list, the host addresses and the environment lookup, are passed in as functions, so
 * the tests feed it made-up networks and failures without touching the real ones.
 */
using System.Net;
using Zorvic.Engine.Services;
using Iface = Zorvic.Engine.Services.DesktopLanAddressQuery.InterfaceInfo;

namespace Zorvic.Pancake.Tests.Net;

public class LanAddressQueryTests
{
    /// <summary>
    /// Only "lo" and "wifi" set a flag; another kind, such as "eth", counts as wired.
    /// </summary>
    private static Iface Nic(string name, bool up, string kind, params string[] addresses) =>
        new(name, up, kind == "lo", kind == "wifi", addresses.Select(IPAddress.Parse).ToArray());

    /// <summary>
    /// Each row holds a label, the interfaces in system order and the expected address, null when
    /// none is usable. Loopback, interfaces that are down, IPv6 and 169.254.x.x addresses are
    /// passed over.
    /// </summary>
    public static TheoryData<string, Iface[], string?> Lists => new()
    {
        { "only loopback", [Nic("lo", true, "lo", "127.0.0.1", "::1")], null },
        { "nothing at all", [], null },
        { "wired only", [Nic("lo", true, "lo", "127.0.0.1"), Nic("eth0", true, "eth", "fe80::1", "192.168.1.20")], "192.168.1.20" },
        { "wireless preferred over an earlier wired one", [Nic("eth0", true, "eth", "10.0.0.5"), Nic("wlan0", true, "wifi", "192.168.0.7")], "192.168.0.7" },
        { "down wireless is skipped", [Nic("wlan0", false, "wifi", "192.168.0.7"), Nic("eth0", true, "eth", "10.0.0.5")], "10.0.0.5" },
        { "link-local only", [Nic("eth0", true, "eth", "169.254.3.4")], null },
        { "link-local skipped for the next address", [Nic("eth0", true, "eth", "169.254.3.4", "10.1.2.3")], "10.1.2.3" },
        { "first of two wired", [Nic("eth0", true, "eth", "10.0.0.5"), Nic("eth1", true, "eth", "10.0.1.5")], "10.0.0.5" },
        { "IPv6 only", [Nic("eth0", true, "eth", "2001:db8::5")], null },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Detection_picks_the_first_usable_interface_wireless_first(string label, Iface[] list, string? expected)
    {
        var query = new DesktopLanAddressQuery(() => list, () => [], _ => null);
        // Assert.True is used because it can carry the label into the failure message.
        Assert.True(expected == query.DetectLanAddress(), label);
    }

    [Fact]
    public void Explicit_address_beats_the_environment_and_blank_means_unset()
    {
        var environment = new Dictionary<string, string?> { [DesktopLanAddressQuery.EnvironmentVariable] = " 127.0.0.9 " };
        var query = new DesktopLanAddressQuery(() => [], () => [], key => environment.GetValueOrDefault(key));
        Assert.Equal("127.0.0.9", query.UserAddress);
        query.UserAddress = "127.0.0.2";
        Assert.Equal("127.0.0.2", query.UserAddress);
        // A blank value does not hide the environment's address, which also comes back trimmed.
        // Clearing the dictionary then gives null, so the variable has to be looked up at each
        // read and not kept from the first.
        query.UserAddress = "  ";
        Assert.Equal("127.0.0.9", query.UserAddress);
        environment.Clear();
        Assert.Null(query.UserAddress);
    }

    /// <summary>
    /// Both exceptions have to be caught inside the query: callers get null, an empty list or a
    /// plain text, the same as on a machine with no network.
    /// </summary>
    [Fact]
    public void Failing_sources_read_as_empty()
    {
        var query = new DesktopLanAddressQuery(
            () => throw new System.Net.NetworkInformation.NetworkInformationException(),
            () => throw new System.Net.Sockets.SocketException(),
            _ => null);
        Assert.Null(query.DetectLanAddress());
        Assert.Empty(query.HostAddresses());
        Assert.Equal("no network interfaces", query.DescribeInterfaces());
    }
}
