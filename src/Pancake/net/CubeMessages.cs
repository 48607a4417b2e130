/*
 * Holds compile-time constants only: names shared with the other LAN code alias LanMessages, and
 * the rest are spelled out here.
 */
namespace Zorvic.Pancake.Net;

/// <summary>The cube sample's message names.</summary>
public static class CubeMessages
{
    /// <summary>
    /// Aliased rather than retyped, so it stays equal to the name LanClientSession.EmitPing sends.
    /// </summary>
    public const string Ping = LanMessages.Ping;
    public const string Pong = LanMessages.Pong;
    public const string JoinGame = "JOIN_GAME";
    public const string JoinSuccess = LanMessages.JoinSuccess;
    public const string SpawnPlayer = "SPAWN_PLAYER";
    public const string PosAndRot = "POS_AND_ROT";
    public const string UpdatePosAndRot = "UPDATE_POS_AND_ROT";
    public const string Disconnect = LanMessages.Disconnect;
    public const string UserDisconnected = LanMessages.UserDisconnected;
}
