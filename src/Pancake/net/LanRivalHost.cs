using System.Net;
using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>
/// Two devices that host at the same moment each open a room and sit alone in it; each then hears
/// the other's server answer its broadcast ping. One rule settles it on both at once: the server
/// on the lower address stays, the other device closes its own and joins that one.
/// </summary>
public static class LanRivalHost
{
    /// <summary>True when <paramref name="pongFrom"/> is another device's server that this device
    /// (hosting too) should give way to. Answers from this host itself (loopback, its own address)
    /// never count: two servers cannot share one host's port.</summary>
    public static bool ShouldYield(GameEngine engine, IPEndPoint? pongFrom)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (pongFrom is null || IPAddress.IsLoopback(pongFrom.Address)) return false;
        if (LanAddressing.Normalize(LanAddressing.QueryLanAddress(engine)) is not { } own || !IPAddress.TryParse(own, out var mine)) return false;
        return Order(pongFrom.Address) < Order(mine);
    }

    private static uint Order(IPAddress address)
    {
        var b = address.MapToIPv4().GetAddressBytes();
        return (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);
    }
}
