namespace Zorvic.Pancake.Net;

/// <summary>The ping sample's message names.</summary>
public static class PingMessages
{
    public const string Ping = LanMessages.Ping;
    public const string Pong = LanMessages.Pong;
    /// <summary>Sent by a client; the server answers it as <see cref="Test"/>.</summary>
    public const string Test2 = "TEST2";
    public const string Test = "TEST";
}
