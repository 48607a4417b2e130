/*
 * Fixes the event names that open a LAN message's text, taking the shared ones from LanMessages
 * and spelling out the rest.
 */
namespace Zorvic.Pancake.Net;

/// <summary>The shooter sample's message names.</summary>
public static class ShooterMessages
{
    public const string Ping = LanMessages.Ping;
    public const string Pong = LanMessages.Pong;
    public const string JoinGame = "JOIN_GAME";
    public const string JoinSuccess = LanMessages.JoinSuccess;
    /// <summary>
    /// UDPClientComponent finds handlers by ordinal comparison, so a peer that spells this
    /// differently, even in case, gets its message counted as unhandled.
    /// </summary>
    public const string SpawnPlayer = "SPAWN_PLAYER";
    public const string PosAndRot = "POS_AND_ROT";
    public const string UpdatePosAndRot = "UPDATE_POS_AND_ROT";
    public const string Jump = "JUMP";
    public const string UpdateJump = "UPDATE_JUMP";
    public const string Animation = "ANIMATION";
    public const string UpdatePlayerAnimator = "UPDATE_PLAYER_ANIMATOR";
    public const string Damage = "DAMAGE";
    public const string UpdatePlayerDamage = "UPDATE_PLAYER_DAMAGE";
    public const string GameOver = "GAME_OVER";
    public const string Disconnect = LanMessages.Disconnect;
    public const string UserDisconnected = LanMessages.UserDisconnected;
}
