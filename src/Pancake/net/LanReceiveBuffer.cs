using System.Net.Sockets;

namespace Zorvic.Pancake.Net;

/// <summary>Asks the system for a bigger receive buffer than its default, so a burst waits in the
/// socket instead of being dropped while the listening thread is busy.</summary>
internal static class LanReceiveBuffer
{
    // Linux's SOL_SOCKET and SO_RCVBUFFORCE: past the system's cap, for a process allowed to.
    private const int SolSocket = 1;
    private const int SoRcvBufForce = 33;

    /// <summary>Asks for <paramref name="bytes"/>; returns what the socket reports it has now
    /// (Linux reports twice the size it books, and caps a plain request at its maximum).</summary>
    public static int Grow(Socket socket, int bytes)
    {
        try
        {
            socket.ReceiveBufferSize = bytes;
        }
        catch (SocketException)
        {
            // Refused outright: the default stays.
        }
        if (socket.ReceiveBufferSize < bytes && OperatingSystem.IsLinux())
        {
            try
            {
                socket.SetRawSocketOption(SolSocket, SoRcvBufForce, BitConverter.GetBytes(bytes));
            }
            catch (SocketException)
            {
                // Not allowed to pass the cap: the capped size stays.
            }
        }
        return socket.ReceiveBufferSize;
    }
}
