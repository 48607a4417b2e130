using System.Net;

namespace Zorvic.Engine.Services;

/// <summary>
/// Finds this device's IPv4 address on the local network (the address a phone reports for its
/// Wi-Fi). An address the user set wins over detection, so a machine with several interfaces can
/// choose which one the LAN games use. Safe to call from any thread.
/// </summary>
public interface ILanAddressQuery
{
    /// <summary>The address the user chose (command line, environment), or null for none. The host
    /// sets it at start-up; the value is taken as given and checked where it is used.</summary>
    string? UserAddress { get; set; }

    /// <summary>The detected local-network IPv4 address as dotted text, ignoring
    /// <see cref="UserAddress"/>; null when the device has none.</summary>
    string? DetectLanAddress();

    /// <summary>The addresses that name resolution gives for this host's own name, in its order;
    /// empty when resolution fails.</summary>
    IReadOnlyList<IPAddress> HostAddresses();

    /// <summary>The prefix length (network mask bits) of the interface that holds
    /// <paramref name="address"/> (dotted IPv4 text), or null when no interface that is up holds it
    /// or the platform does not tell. Queries that cannot know answer null.</summary>
    int? PrefixLengthOf(string address) => null;

    /// <summary>One line naming the interfaces seen and their IPv4 addresses, for the log.</summary>
    string DescribeInterfaces();
}
