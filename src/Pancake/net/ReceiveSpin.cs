using System.Diagnostics;
using System.Net.Sockets;

namespace Zorvic.Pancake.Net;

/// <summary>
/// After a datagram, a receiving thread watches its socket for a few microseconds before it
/// blocks again. Game traffic comes in exchanges (a ping and its pong, a move and its relay), so
/// the next datagram often arrives within that window and is taken without the cost of waking a
/// sleeping thread; an idle socket costs one short spin per datagram.
/// </summary>
internal static class ReceiveSpin
{
    private static readonly long WindowTicks = Stopwatch.Frequency * 40 / 1_000_000;

    /// <summary>Spins until data is waiting or the window has passed; either way the caller then receives.</summary>
    public static void AwaitNext(Socket socket)
    {
        var end = Stopwatch.GetTimestamp() + WindowTicks;
        try
        {
            while (socket.Available == 0 && Stopwatch.GetTimestamp() < end)
                Thread.SpinWait(16);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed meanwhile: the receive that follows reports it.
        }
    }
}
