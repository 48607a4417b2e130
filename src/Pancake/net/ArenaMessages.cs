namespace Zorvic.Pancake.Net;

/// <summary>The arena sample's message names ("UPDATE_ATACK" and "PHISICS_DAMAGE" as the wire spells them).</summary>
public static class ArenaMessages
{
    public const string Ping = LanMessages.Ping;
    public const string Pong = LanMessages.Pong;
    public const string Join = "JOIN";
    public const string JoinSuccess = LanMessages.JoinSuccess;
    public const string SpawnPlayer = "SPAWN_PLAYER";
    public const string Move = "MOVE";
    public const string UpdateMove = "UPDATE_MOVE";
    public const string Rotate = "ROTATE";
    public const string UpdateRotate = "UPDATE_ROTATE";
    public const string Attack = "ATTACK";
    public const string UpdateAtack = "UPDATE_ATACK";
    public const string PhisicsDamage = "PHISICS_DAMAGE";
    public const string UpdatePhisicsDamage = "UPDATE_PHISICS_DAMAGE";
    public const string Animation = "ANIMATION";
    public const string UpdatePlayerAnimator = "UPDATE_PLAYER_ANIMATOR";
    public const string Disconnect = LanMessages.Disconnect;
    public const string UserDisconnected = LanMessages.UserDisconnected;
    public const string RoomFull = LanLimits.RoomFullEvent;

    /// <summary>Ours: "LAN_WHO:" + asker id + ":" + player id asks the server for that player's
    /// "SPAWN_PLAYER" again, when its updates arrive but its spawn was lost.</summary>
    public const string Who = "LAN_WHO";
}
