using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;

namespace Zorvic.Engine.Services;

/// <summary>
/// The LAN address on a desktop: the IPv4 address of the first interface that is up, not loopback
/// and not link-local, wireless interfaces first, with the interface's prefix length for its
/// broadcast address. The system's interface list is read at most once a second. The user's choice comes from
/// <see cref="UserAddress"/> (the host sets it from the command line) or, when that is unset, the
/// environment variable <see cref="EnvironmentVariable"/>.
/// </summary>
public sealed class DesktopLanAddressQuery : ILanAddressQuery
{
    public const string EnvironmentVariable = "ZORVIC_LAN_ADDRESS";

    /// <summary>What the query needs to know about one network interface.</summary>
    public sealed record InterfaceInfo(string Name, bool IsUp, bool IsLoopback, bool IsWireless, IReadOnlyList<IPAddress> Addresses)
    {
        /// <summary>The prefix length of each entry of <see cref="Addresses"/>, in the same order;
        /// null (or a shorter list) where the platform does not tell.</summary>
        public IReadOnlyList<int>? PrefixLengths { get; init; }
    }

    // The system's list is read anew at most this often: it is asked for with every message sent.
    private static readonly TimeSpan SystemListLifetime = TimeSpan.FromSeconds(1);
    private static volatile CachedList? systemList;

    private readonly Func<IReadOnlyList<InterfaceInfo>> interfaces;
    private readonly Func<IReadOnlyList<IPAddress>> hostAddresses;
    private readonly Func<string, string?> environment;
    private volatile string? userAddress;

    /// <param name="interfaces">Interface list source; the operating system's by default.</param>
    /// <param name="hostAddresses">Name resolution of the own host name; the system resolver by default.</param>
    /// <param name="environment">Environment lookup; the process environment by default.</param>
    public DesktopLanAddressQuery(
        Func<IReadOnlyList<InterfaceInfo>>? interfaces = null,
        Func<IReadOnlyList<IPAddress>>? hostAddresses = null,
        Func<string, string?>? environment = null)
    {
        this.interfaces = interfaces ?? RecentSystemInterfaces;
        this.hostAddresses = hostAddresses ?? ResolveOwnHostName;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public string? UserAddress
    {
        get
        {
            var explicitAddress = userAddress;
            if (!string.IsNullOrWhiteSpace(explicitAddress)) return explicitAddress.Trim();
            var fromEnvironment = environment(EnvironmentVariable);
            return string.IsNullOrWhiteSpace(fromEnvironment) ? null : fromEnvironment.Trim();
        }
        set => userAddress = value;
    }

    public string? DetectLanAddress() => ChooseAddress(SafeInterfaces());

    public IReadOnlyList<IPAddress> HostAddresses()
    {
        try
        {
            return hostAddresses();
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return [];
        }
    }

    /// <inheritdoc />
    public int? PrefixLengthOf(string address)
    {
        if (!IPAddress.TryParse(address, out var wanted) || wanted.AddressFamily != AddressFamily.InterNetwork) return null;
        foreach (var item in SafeInterfaces())
        {
            if (!item.IsUp) continue;
            for (var i = 0; i < item.Addresses.Count; i++)
            {
                if (!item.Addresses[i].Equals(wanted)) continue;
                var prefixes = item.PrefixLengths;
                return prefixes is not null && i < prefixes.Count && prefixes[i] is >= 0 and <= 32 ? prefixes[i] : null;
            }
        }
        return null;
    }

    public string DescribeInterfaces()
    {
        var list = SafeInterfaces();
        if (list.Count == 0) return "no network interfaces";
        var text = new StringBuilder();
        foreach (var item in list)
        {
            if (text.Length > 0) text.Append("; ");
            text.Append(item.Name).Append(item.IsUp ? " up" : " down");
            if (item.IsLoopback) text.Append(" loopback");
            if (item.IsWireless) text.Append(" wireless");
            for (var i = 0; i < item.Addresses.Count; i++)
            {
                var address = item.Addresses[i];
                if (address.AddressFamily != AddressFamily.InterNetwork) continue;
                text.Append(' ').Append(address);
                if (item.PrefixLengths is { } prefixes && i < prefixes.Count && prefixes[i] >= 0) text.Append('/').Append(prefixes[i]);
            }
        }
        return text.ToString();
    }

    /// <summary>The first usable IPv4 address of a wireless interface, else of any interface; null
    /// when no interface that is up has one.</summary>
    public static string? ChooseAddress(IReadOnlyList<InterfaceInfo> list)
    {
        return FirstUsable(list, wirelessOnly: true) ?? FirstUsable(list, wirelessOnly: false);
    }

    private static string? FirstUsable(IReadOnlyList<InterfaceInfo> list, bool wirelessOnly)
    {
        foreach (var item in list)
        {
            if (!item.IsUp || item.IsLoopback || (wirelessOnly && !item.IsWireless)) continue;
            foreach (var address in item.Addresses)
                if (IsUsable(address)) return address.ToString();
        }
        return null;
    }

    private static bool IsUsable(IPAddress address)
    {
        if (address.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(address)) return false;
        Span<byte> bytes = stackalloc byte[4];
        address.TryWriteBytes(bytes, out _);
        // 169.254/16 is self-assigned (no DHCP answer); 0.0.0.0 is no address at all.
        if (bytes[0] == 169 && bytes[1] == 254) return false;
        return !address.Equals(IPAddress.Any);
    }

    private IReadOnlyList<InterfaceInfo> SafeInterfaces()
    {
        try
        {
            return interfaces();
        }
        catch (Exception e) when (e is NetworkInformationException or SocketException or IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public static IReadOnlyList<InterfaceInfo> ReadSystemInterfaces()
    {
        var result = new List<InterfaceInfo>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            var addresses = new List<IPAddress>();
            var prefixes = new List<int>();
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                addresses.Add(unicast.Address);
                prefixes.Add(PrefixLength(unicast));
            }
            var up = nic.OperationalStatus == OperationalStatus.Up;
            var loopback = nic.NetworkInterfaceType == NetworkInterfaceType.Loopback;
            result.Add(new InterfaceInfo(nic.Name, up, loopback, IsWireless(nic), addresses) { PrefixLengths = prefixes });
        }
        return result;
    }

    /// <summary>The system's interfaces, read again once the last reading is a second old.</summary>
    public static IReadOnlyList<InterfaceInfo> RecentSystemInterfaces()
    {
        var now = Environment.TickCount64;
        var cached = systemList;
        if (cached is not null && now - cached.ReadAt < (long)SystemListLifetime.TotalMilliseconds) return cached.List;
        var list = ReadSystemInterfaces();
        systemList = new CachedList(list, now);
        return list;
    }

    private sealed record CachedList(IReadOnlyList<InterfaceInfo> List, long ReadAt);

    private static int PrefixLength(UnicastIPAddressInformation unicast)
    {
        try
        {
            // -1 where the platform does not tell; PrefixLengthOf answers null for it.
            return unicast.PrefixLength;
        }
        catch (PlatformNotSupportedException)
        {
            return -1;
        }
    }

    private static bool IsWireless(NetworkInterface nic)
    {
        if (nic.NetworkInterfaceType == NetworkInterfaceType.Wireless80211) return true;
        // Linux reports Wi-Fi adapters as Ethernet; the kernel marks them with a "wireless" entry.
        return OperatingSystem.IsLinux()
            && nic.Name.IndexOfAny(['/', '\\']) < 0
            && Directory.Exists(string.Create(CultureInfo.InvariantCulture, $"/sys/class/net/{nic.Name}/wireless"));
    }

    private static IPAddress[] ResolveOwnHostName() => Dns.GetHostAddresses(Dns.GetHostName());
}
