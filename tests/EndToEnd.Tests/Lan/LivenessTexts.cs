namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// What the liveness tests expect a device to log when its session ends under it: the texts the
/// screens show (the two-player autoplayer logs every alert as "Two-player autoplay: TEXT" and
/// every lobby help line as "Two-player autoplay: lobby: TEXT"), kept here in one place. The
/// samples' are still guesses. Each is matched as a part of a log line.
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

    /// <summary>The host left with Esc: the first line of the two-player lobby's help.</summary>
    public const string HostLeft = "Your friend closed the room.";

    /// <summary>The autoplay option that makes a device leave with Esc: the autoplayer presses Esc
    /// this many real seconds after its first game started, and logs <see cref="Leaving"/>.</summary>
    public const string LeaveOption = "--autoplay-leave-after";

    public const string Leaving = "autoplay: leaving with Esc";
}
