/*
 * Gives tests a small server whose handlers are registered by message name in the constructor and
 * called with the split message, where pack[0] is the name and the fields start at pack[1]. Joins
 * fill the inherited client table, and moves and relays work on it.
 */
using System.Net;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>A small server of the tests' own on the shared skeleton: joins, a move that reads
/// numbers, a relay to everyone, an echo and a handler that fails after an effect.</summary>
internal sealed class TestLanServer : ClientTableServer<TestLanServer.Client>
{
    private static readonly InstanceSlot<TestLanServer> Slot = new();

    public static TestLanServer? instance => Slot.Current;

    /// <summary>
    /// Set by a test to make the base class believe that a client here has already found another
    /// server.
    /// </summary>
    public bool foundElsewhere;
    /// <summary>
    /// Counted with Interlocked because the handler and the test that reads it may be on different
    /// threads.
    /// </summary>
    public int failures;

    public TestLanServer()
    {
        Handle("JOIN_GAME", OnReceiveJoinGame);
        Handle("MOVE", OnReceiveMove);
        Handle("TEST2", OnReceiveTest);
        Handle("ECHO", OnReceiveEcho);
        Handle("BOOM", OnReceiveBoom);
    }

    public sealed class Client
    {
        public string id = "";
        public Vector3 position;
        public IPEndPoint remoteEP = new(IPAddress.Loopback, 0);
    }

    protected override bool ClientFoundServer => foundElsewhere;

    protected override bool ClaimInstance() => Slot.TryClaim(this);

    protected override IPEndPoint EndPointOf(Client client) => client.remoteEP;

    public override int MaxSeats => 8;

    protected override void OnSeatSilent(string id)
    {
    }

    /// <summary>Seats a client from the frame thread, as a test shortcut past the network.</summary>
    public void Seat(string id, IPEndPoint at) => AddClient(id, new Client { id = id, remoteEP = at });

    private void OnReceiveJoinGame(string[] pack, IPEndPoint anyIP)
    {
        // A repeated join of a seated id is dropped without an answer, and the seat keeps its
        // first address.
        if (connectedClients.ContainsKey(pack[1])) return;
        AddClient(pack[1], new Client { id = pack[1], remoteEP = anyIP });
        SendTo("JOIN_SUCCESS:" + pack[1], anyIP);
    }

    private void OnReceiveMove(string[] pack, IPEndPoint anyIP)
    {
        if (!IsSeatedAt(pack[1], anyIP)) return;
        // All three numbers are read before the table is touched, so a message with too few fields
        // throws here and leaves the old position whole.
        var position = new Vector3(LanValues.ReadReal(pack[2]), LanValues.ReadReal(pack[3]), LanValues.ReadReal(pack[4]));
        connectedClients[pack[1]].position = position;
    }

    private void OnReceiveTest(string[] pack, IPEndPoint anyIP) => SendToAll("TEST:" + pack[1]);

    private void OnReceiveEcho(string[] pack, IPEndPoint anyIP) => SendTo("ECHO:" + pack[1], anyIP);

    private void OnReceiveBoom(string[] pack, IPEndPoint anyIP)
    {
        // Counted before the throw, so a test can tell that the handler ran.
        Interlocked.Increment(ref failures);
        throw new InvalidOperationException("handler failed after its first effect");
    }
}
