namespace Zorvic.Pancake.Net;

/// <summary>The two-player room's message names, as client and server spell them.</summary>
public static class RoomMessages
{
    public const string Ping = LanMessages.Ping;
    public const string Pong = LanMessages.Pong;
    public const string JoinGame = "JOIN_GAME";
    public const string JoinSuccess = LanMessages.JoinSuccess;
    public const string StartGame = "START_GAME";
    public const string UpdateBoard = "UPDATE_BOARD";
    public const string GameOver = "GAME_OVER";
    /// <summary>Sent by a client; the room relays it as <see cref="Throw"/>.</summary>
    public const string Throw2 = "THROW2";
    public const string Throw = "THROW";
    /// <summary>Sent by a client; the room relays it as <see cref="PancakeLocation"/>.</summary>
    public const string OnPancakeLocation = "ONPANCAKE_LOCATION";
    public const string PancakeLocation = "PANCAKE_LOCATION";
    /// <summary>Sent by a client; the room relays it as <see cref="Test"/>.</summary>
    public const string Test2 = "TEST2";
    public const string Test = "TEST";
    /// <summary>Sent by the device whose turn ends: its stack as it lies on its plate; the room relays it as <see cref="Stack"/>.</summary>
    public const string Stack2 = "STACK2";
    public const string Stack = "STACK";
    public const string Disconnect = LanMessages.Disconnect;
    public const string UserDisconnected = LanMessages.UserDisconnected;
    /// <summary>Ours: "PEER_ALIVE:" + id, twice a second from each player during a game; the room
    /// relays it, so a friend whose device went away is noticed before the room frees its seat.</summary>
    public const string PeerAlive = "PEER_ALIVE";
    /// <summary>Ours: "PANCAKE_FELL2:" + id + ":" + whether the sender lost by its view + ":" + the throws
    /// of the game it knew, from a device that saw a pancake fall (or took on the other's view of it),
    /// repeated until acknowledged; the room relays it as <see cref="PancakeFell"/>, so both devices
    /// end the game on the same two views.</summary>
    public const string PancakeFell2 = "PANCAKE_FELL2";
    public const string PancakeFell = "PANCAKE_FELL";
}
