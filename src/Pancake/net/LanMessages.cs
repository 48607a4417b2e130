namespace Zorvic.Pancake.Net;

/// <summary>The message names every LAN game shares, and the events of our own that a peer
/// without a handler ignores (a client drops an event nobody handles, a server counts it and
/// answers nothing).</summary>
public static class LanMessages
{
    public const string Ping = "PING";
    public const string PingField = "ping!!!!";
    public const string Pong = "PONG";
    public const string JoinSuccess = "JOIN_SUCCESS";
    public const string Disconnect = "disconnect";
    public const string UserDisconnected = "USER_DISCONNECTED";

    /// <summary>Ours: "LAN_ACK:" + key tells a sender that the message it repeats under that key
    /// arrived; the key is the rest of the text, ":" included.</summary>
    public const string Ack = "LAN_ACK";
}
