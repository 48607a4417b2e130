using UDPClientModule;

namespace Zorvic.Pancake.Net;

/// <summary>The samples' goodbye: "disconnect" with the player's id and whether this device runs
/// the server, sent a few times since one datagram may be lost.</summary>
internal static class LanGoodbye
{
    public const int Repeats = 4;

    public static void Send(UDPClientComponent? client, string playerId, bool hosting)
    {
        if (client is null) return;
        var payload = playerId + ":" + LanValues.WriteFlag(hosting);
        for (var i = 0; i < Repeats; i++) client.Emit(LanMessages.Disconnect, payload);
    }
}
