namespace Zorvic.EndToEnd.Tests;

/// <summary>Why a LAN case is skipped for now: what the games still lack for it to pass. A fact
/// carries it as its Skip, a theory's case as its last argument; delete it once that has landed.</summary>
public static class WaitsFor
{
    public const string Delivery = "waits for delivery despite loss: a lost move, throw, turn, hit, spawn or game over is never sent again";
    public const string Repeats = "waits for repeated and reordered datagrams to change nothing: a repeat is applied again, a late one out of order";
    public const string HostLiveness = "waits for liveness: a silent host noticed within 5 s, and the lobby searching and hosting again";
    public const string PeerLiveness = "waits for liveness: a silent peer noticed within 5 s and its seat freed";
    public const string OneRoomOneComputer = "waits for one room when two devices on one computer press HOST in the same instant: both servers listen on the port, each seats only its own device, and no game starts";
    public const string OneRoomTwoComputers = "waits for one room when two devices on two computers press HOST at once: both rooms go on listening (each seats both players)";
    public const string BindFailure = "waits for a dedicated server that cannot bind to exit with a non-zero code";
}
