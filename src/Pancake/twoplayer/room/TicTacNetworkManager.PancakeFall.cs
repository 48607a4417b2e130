using UDPClientModule;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// How a pancake game ends. The player who threw last loses when a pancake falls, but each device
/// knows only its own view of who that was: while a throw or a pass is on its way the two views
/// differ, and judged apart both devices would show "YOU LOSE!!!". So a device that sees a pancake
/// fall does not judge alone. It tells the other its view (<see cref="RoomMessages.PancakeFell2"/>:
/// its id, whether it lost by that view, how many throws of the game it knew), repeated until the
/// other acknowledges it; a device that saw no fall takes that view on as its own and answers with
/// it. Each shows the result once it holds both views, which name the same loser on both devices
/// (<see cref="LostByBoth"/>), and sends GAME_OVER only once the other holds its view too, since the
/// room empties on the first GAME_OVER and relays nothing after it.
/// </summary>
public sealed partial class TicTacNetworkManager
{
    /// <summary>One device's view of a fall, as this device reads it.</summary>
    /// <param name="Lost">This device lost by that view.</param>
    /// <param name="Throws">How many throws of the game the view's device knew.</param>
    /// <param name="Sender">The id of the device whose view it is.</param>
    public readonly record struct FallView(bool Lost, int Throws, string Sender);

    /// <summary>How long a device that holds only its own view waits for the other's before it ends
    /// the game by its own (the other went away, or every copy was lost): past the repeats' bounds.</summary>
    public const float FallWaitSeconds = LanResender.DefaultMaxSeconds + 1f;

    /// <summary>Most throws a view read from a peer may count.</summary>
    public const int MaxFallThrows = 1_000_000;

    private FallView? ownFall;
    private FallView? otherFall;
    private float ownFallAt;
    private bool fallShown;
    private bool fallGameOverDue;
    private int fallTicket;

    /// <summary>The loser of a game both views are known of, the same on both devices: the views
    /// agree, or the one that knew more throws holds (it saw the later state of the game), or, with
    /// as many throws, the view of the device with the lower id.</summary>
    /// <returns>Whether this device lost.</returns>
    public static bool LostByBoth(FallView own, FallView other)
    {
        if (own.Lost == other.Lost) return own.Lost;
        if (own.Throws != other.Throws) return own.Throws > other.Throws ? own.Lost : other.Lost;
        return string.CompareOrdinal(own.Sender, other.Sender) < 0 ? own.Lost : other.Lost;
    }

    /// <summary>A fall is known here and its ending has not finished: a new join waits for it.</summary>
    private bool FallPending => ownFall is not null && (!fallShown || fallGameOverDue || Session.Resender.IsPending(fallTicket));

    /// <summary>A fall is known here and no result shows yet: the game is still this device's to end.</summary>
    private bool FallUndecided => ownFall is not null && !fallShown;

    /// <summary>A pancake fell into this device's miss zone during a game: the game stops here, and
    /// the view of it goes to the other device; the result shows once both views are known. A
    /// pancake that falls after the game ended sends nothing.</summary>
    public void EmitMissGameOver()
    {
        if (!inGame || TicTacCanvasManager.instance is not { currentMenu: 1 }) return;
        var lost = PancakeLost;
        Engine.Log.Write("Two-player: a pancake fell here after " + LanValues.WriteInt(throwsThisGame) + " throws; by this device's view it " + (lost ? "lost" : "won"));
        TakeFall(new FallView(lost, throwsThisGame, myId));
    }

    // Whose pancake fell by this device's view: the last thrower's; before any throw, whose turn it is.
    private bool PancakeLost => throwsThisGame > 0 ? lastThrowMine : myTurn;

    private void TakeFall(FallView own)
    {
        EndGame();
        // A pass still on its way no longer matters, and the game over need not wait for it.
        Session.Resender.Cancel(moveTicket);
        ownFall = own;
        ownFallAt = Engine.Time.RealTime;
        fallTicket = Session.Resender.Send(RoomMessages.PancakeFell2, FallText(own), ackKey: FallAckKey(own.Sender, own.Throws), gaveUp: _ => ShowFall());
        if (otherFall is not null) ShowFall();
    }

    /// <summary>"PANCAKE_FELL": the other device's view of a fall, or the room's echo of this one's.</summary>
    public void OnPancakeFell(SocketUDPEvent data)
    {
        var pack = data.pack;
        if (pack.Length < 4 || pack[1] == myId || !LanLimits.IsId(pack[1])) return;
        if (pack[2] is not ("true" or "false") || !LanValues.TryReadIndex(pack[3], MaxFallThrows, out var throws)) return;
        if (ownFall is null)
        {
            // Only a game on here with a throw in it has a pancake to drop: a copy from the last
            // game, late, finds none yet.
            if (!inGame || MultiplayerManager.Instance is null || throwsThisGame == 0) return;
        }
        else if (otherFall is { } known && known.Sender != pack[1]) return;
        // Every copy is acknowledged: the first acknowledgement may have been lost.
        Session.EmitAck(FallAckKey(pack[1], throws));
        if (otherFall is not null) return;
        var other = new FallView(Lost: pack[2] == "false", throws, pack[1]);
        otherFall = other;
        Engine.Log.Write("Two-player: the other device saw a pancake fall after " + LanValues.WriteInt(throws) + " throws");
        if (ownFall is null) TakeFall(other with { Sender = myId });
        else ShowFall();
    }

    /// <summary>Ends the game on screen by the views known: both, or this device's own when the
    /// other's cannot come any more.</summary>
    private void ShowFall()
    {
        if (fallShown || ownFall is not { } own) return;
        fallShown = true;
        fallGameOverDue = true;
        var lost = otherFall is { } other ? LostByBoth(own, other) : own.Lost;
        ShowResult(lost);
        if (lost) Board.ResetGameForLoserPlayer();
        else Board.ResetGameForWinnerPlayer();
    }

    /// <summary>Each frame: a wait for the other's view that has lasted too long ends by this
    /// device's own; a shown result's GAME_OVER goes once the other holds this device's view.</summary>
    private void FinishFall()
    {
        if (ownFall is null) return;
        if (!fallShown && Engine.Time.RealTime - ownFallAt > FallWaitSeconds) ShowFall();
        if (!fallGameOverDue || Session.Resender.IsPending(fallTicket)) return;
        fallGameOverDue = false;
        gameOverEcho = false;
        gameOverToSend = true;
    }

    /// <summary>The other device's GAME_OVER came while a fall is known here: it ended on the views it
    /// held, and the room is empty now, so nothing of this one's goes through any more.</summary>
    private void OtherEndedFall()
    {
        Session.Resender.Cancel(fallTicket);
        fallGameOverDue = false;
        ShowFall();
    }

    /// <summary>A new game, or one that ended another way: no fall is known.</summary>
    private void ForgetFall()
    {
        Session.Resender.Cancel(fallTicket);
        ownFall = otherFall = null;
        fallShown = fallGameOverDue = false;
    }

    private static string FallText(FallView view) =>
        view.Sender + ":" + LanValues.WriteFlag(view.Lost) + ":" + LanValues.WriteInt(view.Throws);

    private static string FallAckKey(string sender, int throws) => RoomMessages.PancakeFell + ":" + sender + ":" + LanValues.WriteInt(throws);
}
