namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// What the liveness tests expect a device to log when its session ends under it. The games do
/// not say any of this yet: these are the texts the screens are to show (the two-player
/// autoplayer logs every alert it closes as "Two-player autoplay: TEXT"), kept here in one place
/// so they can follow the wording the games settle on. Each is matched as a part of a log line.
/// </summary>
public static class LivenessTexts
{
    /// <summary>How soon a silent server, host or peer must be told on the other screen.</summary>
    public static readonly TimeSpan NoticeLimit = TimeSpan.FromSeconds(5);

    /// <summary>The room's server (dedicated, or on the hosting device) went silent.</summary>
    public static string RoomLost(string game) => game switch
    {
        LanGames.Board or LanGames.Pancake or LanGames.Shooter => "The room stopped answering",
        LanGames.Cube => "The table stopped answering",
        LanGames.Arena => "The server stopped answering",
        _ => "The host stopped answering",
    };

    /// <summary>The other player's device went silent while the room goes on.</summary>
    public static string PeerLost(string game) => game switch
    {
        LanGames.Board or LanGames.Pancake => "Your friend stopped answering",
        _ => "stopped answering",
    };

    /// <summary>The host left with Esc; the first line of the lobby's help that exists today.</summary>
    public const string HostLeft = "Your friend closed the room.";

    /// <summary>The autoplay option that makes a device leave with Esc: the autoplayer presses Esc
    /// this many real seconds after its first game started, and logs <see cref="Leaving"/>.</summary>
    public const string LeaveOption = "--autoplay-leave-after";

    public const string Leaving = "autoplay: leaving with Esc";
}
