using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Net;

/// <summary>
/// Where LAN messages go: every message is a broadcast to the directed broadcast address of this
/// device's LAN address. When the address comes from an interface whose prefix length is known,
/// that is the interface's own broadcast address (10.1.255.255 on a /16); when only the address is
/// known (an address the user set, or an interface that reports no mask) it is a.b.c.255. An
/// address the user set (command line, the environment, or the settings key
/// <see cref="SettingsKey"/>) wins over detection.
/// </summary>
public static class LanAddressing
{
    /// <summary>Settings key of the address the user chose for the LAN games.</summary>
    public const string SettingsKey = "LanAddress";

    /// <summary>What the address query answers when it has no address.</summary>
    public const string NoAddressAnswer = "Invalid Response From JNI";

    /// <summary>The user's address: the query's (command line, environment), else the settings
    /// store's; null when none is set or the text is not one device's IPv4 address
    /// (<see cref="NormalizeUserAddress"/>).</summary>
    public static string? UserAddress(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var fromQuery = engine.GetService<ILanAddressQuery>()?.UserAddress;
        if (!string.IsNullOrWhiteSpace(fromQuery)) return NormalizeUserAddress(fromQuery);
        var fromSettings = engine.Settings.GetString(SettingsKey);
        return string.IsNullOrWhiteSpace(fromSettings) ? null : NormalizeUserAddress(fromSettings);
    }

    /// <summary>
    /// <see cref="Normalize"/> for an address the user gives as this device's own: it also may not
    /// end in .255, which is the broadcast address a user address sends to (a.b.c.255), so the
    /// device would broadcast to itself as its own address.
    /// </summary>
    public static string? NormalizeUserAddress(string? text) =>
        Normalize(text) is { } address && !address.EndsWith(".255", StringComparison.Ordinal) ? address : null;

    /// <summary>Stores the user's address for later runs; blank clears it.</summary>
    /// <exception cref="FormatException">The text is not one device's IPv4 address.</exception>
    public static void SaveUserAddress(ISettingsStore settings, string? address)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrWhiteSpace(address))
        {
            settings.DeleteKey(SettingsKey);
            return;
        }
        settings.SetString(SettingsKey, NormalizeUserAddress(address) ?? throw new FormatException("not a unicast IPv4 address: \"" + address + "\""));
    }

    /// <summary>The device's LAN address as the per-message query gives it: the user's, else the
    /// detected one, else <see cref="NoAddressAnswer"/>.</summary>
    public static string QueryLanAddress(GameEngine engine)
    {
        var user = UserAddress(engine);
        if (user is not null) return user;
        return engine.GetService<ILanAddressQuery>()?.DetectLanAddress() ?? NoAddressAnswer;
    }

    /// <summary>a.b.c.d gives a.b.c.255, whatever the network's real mask: the broadcast address
    /// for an address whose prefix length is not known.</summary>
    /// <exception cref="FormatException">The text is not a dotted IPv4 address.</exception>
    public static string BroadcastOf(string address)
    {
        var normal = Normalize(address) ?? throw new FormatException("no LAN address: \"" + address + "\"");
        var memo = lastBroadcast;
        if (memo is not null && ReferenceEquals(memo.Text, normal)) return memo.Address!;
        var broadcast = normal[..(normal.LastIndexOf('.') + 1)] + "255";
        lastBroadcast = new NormalizedText(normal, broadcast);
        return broadcast;
    }

    /// <summary>
    /// The directed broadcast address of an address on a network of <paramref name="prefixLength"/>
    /// bits: every host bit set (192.168.2.9/23 gives 192.168.3.255). Without a prefix length, or
    /// with one outside 1 to 30 (a /31 or /32 link has no broadcast address of its own), it is
    /// <see cref="BroadcastOf(string)"/>'s a.b.c.255.
    /// </summary>
    /// <exception cref="FormatException">The text is not a dotted IPv4 address.</exception>
    public static string BroadcastOf(string address, int? prefixLength)
    {
        if (prefixLength is not (>= 1 and <= 30)) return BroadcastOf(address);
        var normal = Normalize(address) ?? throw new FormatException("no LAN address: \"" + address + "\"");
        var memo = lastDirected;
        if (memo is not null && ReferenceEquals(memo.Text, normal) && memo.PrefixLength == prefixLength) return memo.Address;
        Span<byte> bytes = stackalloc byte[4];
        IPAddress.Parse(normal).TryWriteBytes(bytes, out _);
        var value = (uint)bytes[0] << 24 | (uint)bytes[1] << 16 | (uint)bytes[2] << 8 | bytes[3];
        value |= uint.MaxValue >> prefixLength.Value;
        var broadcast = string.Create(CultureInfo.InvariantCulture, $"{value >> 24}.{(value >> 16) & 0xFF}.{(value >> 8) & 0xFF}.{value & 0xFF}");
        lastDirected = new DirectedBroadcast(normal, prefixLength.Value, broadcast);
        return broadcast;
    }

    /// <summary>Where each message goes when no direct address is set: the user's address gives
    /// a.b.c.255; a detected one gives its interface's broadcast address.</summary>
    /// <exception cref="FormatException">There is no LAN address (the text of
    /// <see cref="NoAddressAnswer"/> is in the message).</exception>
    public static string BroadcastAddress(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var user = UserAddress(engine);
        if (user is not null) return BroadcastOf(user);
        var query = engine.GetService<ILanAddressQuery>();
        var detected = query?.DetectLanAddress() ?? NoAddressAnswer;
        return BroadcastOf(detected, PrefixLengthOf(query, detected));
    }

    /// <summary>
    /// The subnet broadcast address worked out from the host's own addresses: the user's address if
    /// set (a.b.c.255); else the last IPv4 address that name resolution gives for the host name,
    /// loopback excluded; else the detected LAN address; each with its interface's prefix length
    /// when an interface reports one. "" when there is none.
    /// </summary>
    public static string HostBroadcastAddress(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var user = UserAddress(engine);
        if (user is not null) return BroadcastOf(user);
        var query = engine.GetService<ILanAddressQuery>();
        if (query is null) return "";
        string? chosen = null;
        var addresses = query.HostAddresses();
        for (var i = 0; i < addresses.Count; i++)
        {
            var address = addresses[i];
            if (address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address))
                chosen = address.ToString();
        }
        // Desktop host names often resolve to loopback only; the interfaces still know the address.
        chosen ??= query.DetectLanAddress();
        return chosen is null ? "" : BroadcastOf(chosen, PrefixLengthOf(query, chosen));
    }

    private static int? PrefixLengthOf(ILanAddressQuery? query, string address) =>
        query is not null && Normalize(address) is { } normal ? query.PrefixLengthOf(normal) : null;

    /// <summary>One log line: the interfaces seen and the broadcast address chosen.</summary>
    public static string Describe(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var query = engine.GetService<ILanAddressQuery>();
        var interfaces = query?.DescribeInterfaces() ?? "no address query";
        var rawUser = query?.UserAddress is { Length: > 0 } q ? q : engine.Settings.GetString(SettingsKey);
        var user = UserAddress(engine);
        var choice = user is not null
            ? "user address " + user
            : string.IsNullOrWhiteSpace(rawUser) ? "detected" : "user address \"" + rawUser + "\" ignored (not a unicast IPv4 address)";
        var address = QueryLanAddress(engine);
        var broadcast = Normalize(address) is null ? "none (" + address + ")" : BroadcastAddress(engine);
        return "LAN interfaces: " + interfaces + "; " + choice + "; broadcast address " + broadcast;
    }

    /// <summary>The dotted-quad form of a unicast IPv4 address, or null when the text is not one:
    /// 0.x.x.x (this network, 0.0.0.0 among them), multicast (224 to 239) and the reserved range
    /// above it with 255.255.255.255 name no one device.</summary>
    public static string? Normalize(string? text)
    {
        if (text is null) return null;
        // The same text comes with every message sent; remember the last answer.
        var memo = lastNormalized;
        if (memo is not null && ReferenceEquals(memo.Text, text)) return memo.Address;
        var result = NormalizeNow(text);
        lastNormalized = new NormalizedText(text, result);
        return result;
    }

    private static volatile NormalizedText? lastNormalized;
    private static volatile NormalizedText? lastBroadcast;

    private static volatile DirectedBroadcast? lastDirected;

    private sealed record NormalizedText(string Text, string? Address);

    private sealed record DirectedBroadcast(string Text, int PrefixLength, string Address);

    private static string? NormalizeNow(string text)
    {
        var trimmed = text.Trim();
        // IPAddress.Parse also takes "10" or "1.2.3"; only the full a.b.c.d form counts here.
        if (trimmed.AsSpan().Count('.') != 3) return null;
        if (!IPAddress.TryParse(trimmed, out var address) || address.AddressFamily != AddressFamily.InterNetwork) return null;
        Span<byte> bytes = stackalloc byte[4];
        address.TryWriteBytes(bytes, out _);
        return bytes[0] is 0 or >= 224 ? null : address.ToString();
    }
}
