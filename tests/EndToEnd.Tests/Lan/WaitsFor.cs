namespace Zorvic.EndToEnd.Tests;

/// <summary>Why a LAN case is skipped for now: what the games still lack for it to pass. A fact
/// carries it as its Skip, a theory's case as its last argument; delete it once that has landed.</summary>
public static class WaitsFor
{
    public const string Delivery = "waits for delivery despite loss: a lost move, throw, turn, hit, spawn or game over is never sent again";
    public const string Repeats = "waits for repeated and reordered datagrams to change nothing: a repeat is applied again, a late one out of order";
    public const string HostLiveness = "waits for liveness: a silent host noticed within 5 s, and the lobby searching and hosting again";
    public const string PeerLiveness = "waits for liveness: a silent peer noticed within 5 s and its seat freed";
    public const string OneWinner = "waits for a pancake game under loss to end with one winner: both devices have shown YOU LOSE!!! for the same game (at 5 % loss here, at 15 % in the bench)";
}
