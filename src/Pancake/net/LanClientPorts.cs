using System.Net;
using System.Net.Sockets;
using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>
/// The port a LAN client binds: drawn from <see cref="First"/> to <see cref="Last"/>, skipping ports
/// another socket on this computer already holds. Clients bind with address reuse, so two windows on
/// one computer that drew the same port would split each other's answers; a few more draws avoid
/// that, and a client that still meets a held port when it binds moves on to the next one.
/// </summary>
public static class LanClientPorts
{
    /// <summary>Lowest client port drawn.</summary>
    public const int First = 3001;

    /// <summary>Highest client port drawn (the server port 3310 is just above).</summary>
    public const int Last = 3309;

    /// <summary>How many draws <see cref="Pick(GameEngine)"/> makes before it keeps the last one.</summary>
    public const int Tries = 16;

    /// <summary>A free client port: one draw from the engine's random source, then the ports after
    /// it. A seeded run thus draws the same numbers after it whatever ports this computer holds (two
    /// windows started on one seed keep playing alike).</summary>
    public static int Pick(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var port = 0;
        return Pick(() => port = port == 0 ? engine.Random.Range(First, Last + 1) : Next(port), IsFree);
    }

    /// <summary>
    /// The first of up to <paramref name="tries"/> draws that <paramref name="isFree"/> accepts;
    /// when none is, the last draw (a shared port still works, it only risks lost answers).
    /// </summary>
    public static int Pick(Func<int> draw, Func<int, bool> isFree, int tries = Tries)
    {
        ArgumentNullException.ThrowIfNull(draw);
        ArgumentNullException.ThrowIfNull(isFree);
        var port = draw();
        for (var i = 1; i < tries && !isFree(port); i++) port = draw();
        return port;
    }

    /// <summary>Whether a port is one of the drawn client ports, which no two clients here may share.</summary>
    public static bool IsDrawn(int port) => port is >= First and <= Last;

    /// <summary>The drawn port after <paramref name="port"/>, wrapping from <see cref="Last"/> to <see cref="First"/>.</summary>
    public static int Next(int port) => port >= Last ? First : port + 1;

    /// <summary>True when no socket on this computer holds the UDP port, reused or not.</summary>
    public static bool IsFree(int port)
    {
        try
        {
            // No address reuse here: a bind then fails on any port another socket holds.
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.ExclusiveAddressUse = true;
            probe.Bind(new IPEndPoint(IPAddress.Any, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
