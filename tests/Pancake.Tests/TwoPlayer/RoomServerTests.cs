/*
 * Drives the room server with scripted datagrams over loopback sockets and checks exactly what
 * comes back. Each row of the case table becomes one run of the single test method, with a new
 * RoomBed, so no seat carries over between rows. The method first plays the whole script in order,
 * then drains the three devices, then compares the number of seats and the log. Order matters
 * inside a script: whoever joins first gets the waiting answer, and the join that fills the second
 * seat triggers the start for both.
 */
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>The room server through real sockets on loopback: each case is a script of datagrams
/// from the devices a, b and c, and what each device receives, and the room's size, afterwards.</summary>
[Collection(GameCollection.Name)]
public sealed class RoomServerTests
{
    /// <summary>
    /// Script steps have the form device&gt;datagram: the part before the sign picks the sending
    /// socket, and the id inside the datagram is only what that socket claims. The two can differ,
    /// as in c&gt;JOIN_GAME:a, which is how the cases test a seat being named from the wrong
    /// address.
    /// </summary>
    private const string JoinedA = "a>JOIN_GAME:a";
    private const string JoinedB = "b>JOIN_GAME:b";
    private const string Success = "JOIN_SUCCESS:player joined!";
    private const string Start = "START_GAME:starting game for 2 players connected!";

    /// <summary>
    /// ToA, ToB and ToC are the full, ordered lists of what each device receives, so an empty list
    /// asserts silence. Seated is the table size after the last step, and Logged holds lines that
    /// must be present, with null meaning the log is not checked. Example: after a joins and sends
    /// TEST2:1;2:3, ToA is the join answer and then TEST:1;2, with one seat taken.
    /// </summary>
    public sealed record Case(string Name, string[] Script, string[] ToA, string[] ToB, string[] ToC, int Seated, string[]? Logged = null)
    {
        /// <summary>
        /// A record's generated text would show the arrays only as type names, so the case name is
        /// returned to keep the rows apart in test output.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The rows need no shared state and can be added in any order. A relay goes to every seat
    /// including its sender, so a message from a must be listed in ToA as well as ToB.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("first join answers only the sender", [JoinedA], [Success], [], [], 1,
            ["[INFO] player a: logged!", "[INFO] Total players: 1", "[INFO]sended to first connected player : JOIN_SUCCESS"]),
        new Case("second join starts the game for both", [JoinedA, JoinedB], [Success, Start], [Start], [], 2,
            ["[INFO] Total players: 2"]),
        new Case("a join repeated by its seat is answered again and seated once", [JoinedA, JoinedA], [Success, Success], [], [], 1),
        new Case("a join repeated after the start gets the start again, only to that seat; the first seat hears its seat before it",
            [JoinedA, JoinedB, JoinedA, JoinedB], [Success, Start, Success, Start], [Start, Start], [], 2),
        new Case("a seated id's join from another address gets nothing", [JoinedA, "c>JOIN_GAME:a"], [Success], [], [], 1),
        new Case("acknowledgements and still-here messages reach every seat, only from seats",
            [JoinedA, JoinedB, "a>LAN_ACK:UPDATE_BOARD:b:1:2", "b>PEER_ALIVE:b", "c>LAN_ACK:x", "c>PEER_ALIVE:a", "a>PEER_ALIVE:b"],
            [Success, Start, "LAN_ACK:UPDATE_BOARD:b:1:2", "PEER_ALIVE:b"], [Start, "LAN_ACK:UPDATE_BOARD:b:1:2", "PEER_ALIVE:b"], [], 2),
        new Case("an id with line breaks is seated but logged on one line, escaped", ["a>JOIN_GAME:a\n[INFO] player x\u001b[2J"], [Success], [], [], 1,
            ["[INFO] player a\\n[INFO] player x\\x1b[2J: logged!"]),
        new Case("a third member is told the game is not its own, and hears the relays",
            [JoinedA, JoinedB, "c>JOIN_GAME:c", "a>UPDATE_BOARD:a:square:1:2"],
            [Success, Start, "UPDATE_BOARD:a:square:1:2"], [Start, "UPDATE_BOARD:a:square:1:2"], ["ROOM_FULL:game in progress", "UPDATE_BOARD:a:square:1:2"], 3),
        new Case("every relay keeps its fields",
            [JoinedA, JoinedB, "a>UPDATE_BOARD:a:square:1:2", "b>THROW2:throw", "a>ONPANCAKE_LOCATION:3.5;-1.25;2.9", "b>TEST2:1;2.5;-3"],
            [Success, Start, "UPDATE_BOARD:a:square:1:2", "THROW:throw", "PANCAKE_LOCATION:3.5;-1.25;2.9", "TEST:1;2.5;-3"],
            [Start, "UPDATE_BOARD:a:square:1:2", "THROW:throw", "PANCAKE_LOCATION:3.5;-1.25;2.9", "TEST:1;2.5;-3"], [], 2,
            ["receive update board", "send update board", "receive movement from game client", "SendTO ALl", "SendTO ALL"]),
        new Case("a relay drops what follows a further colon", [JoinedA, "a>TEST2:1;2:3"], [Success, "TEST:1;2"], [], [], 1),
        new Case("game over empties the room", [JoinedA, JoinedB, "a>GAME_OVER:a", "a>THROW2:throw"],
            [Success, Start, "GAME_OVER:a"], [Start, "GAME_OVER:a"], [], 0, ["receive game over", "send game over"]),
        new Case("disconnect empties the room", [JoinedA, JoinedB, "b>disconnect:b:false", "b>TEST2:1;1;1"],
            [Success, Start, "USER_DISCONNECTED:b:false"], [Start, "USER_DISCONNECTED:b:false"], [], 0, ["send disconnect"]),
        new Case("after an empty room the next joiner is first again", [JoinedA, JoinedB, "a>GAME_OVER:a", JoinedB],
            [Success, Start, "GAME_OVER:a"], [Start, "GAME_OVER:a", Success], [], 1),
        new Case("a message naming another seat from the wrong address is dropped",
            [JoinedA, JoinedB, "a>UPDATE_BOARD:b:x:0:0", "a>GAME_OVER:b", "a>disconnect:b:true", "c>UPDATE_BOARD:c:x:0:0"],
            [Success, Start], [Start], [], 2),
        new Case("a stack is relayed whole from the seat it names, and from nowhere else",
            [JoinedA, JoinedB, "a>STACK2:a:7:1:0;0.2;0:0;0;0;1", "a>STACK2:b:8:0", "c>STACK2:c:1:0", "b>STACK2:b:3:0"],
            [Success, Start, "STACK:a:7:1:0;0.2;0:0;0;0;1", "STACK:b:3:0"], [Start, "STACK:a:7:1:0;0.2;0:0;0;0;1", "STACK:b:3:0"], [], 2),
        new Case("a view of a fallen pancake is relayed from the players' own seats only",
            [JoinedA, JoinedB, "c>JOIN_GAME:c", "a>PANCAKE_FELL2:a:true:3", "c>PANCAKE_FELL2:c:false:3", "a>PANCAKE_FELL2:b:false:3", "b>PANCAKE_FELL2:b:false:2", "b>PANCAKE_FELL2:b:true"],
            [Success, Start, "PANCAKE_FELL:a:true:3", "PANCAKE_FELL:b:false:2"], [Start, "PANCAKE_FELL:a:true:3", "PANCAKE_FELL:b:false:2"],
            ["ROOM_FULL:game in progress", "PANCAKE_FELL:a:true:3", "PANCAKE_FELL:b:false:2"], 3),
        new Case("too few fields are not relayed and seat nobody",
            ["a>JOIN_GAME", JoinedB, "b>UPDATE_BOARD:b:square:1", "b>GAME_OVER", "b>disconnect:b", "b>THROW2", "b>STACK2"],
            [], [Success], [], 1),
    };

    /// <summary>
    /// Runs one row from start to end; the timeout turns a missing answer that would hang the run
    /// into a failure.
    /// </summary>
    [Theory(Timeout = 30000)]
    [MemberData(nameof(Cases))]
    public async Task Room_messages(Case c)
    {
        // xUnit can apply the timeout only once the method has handed back its task, so it yields
        // before the blocking socket work begins.
        await Task.Yield();
        using var room = new RoomBed();
        foreach (var step in c.Script)
        {
            // Cuts at the first sign only, so a later one would stay in the datagram. For
            // a>JOIN_GAME:a the cut is 1, giving device a and text JOIN_GAME:a.
            var cut = step.IndexOf('>', StringComparison.Ordinal);
            room.Send(step[..cut], step[(cut + 1)..]);
        }

        // List equality checks order and count too, so a repeated or unexpected message fails the
        // case just as a missing one does.
        Assert.Equal(c.ToA, room.Drain("a"));
        Assert.Equal(c.ToB, room.Drain("b"));
        Assert.Equal(c.ToC, room.Drain("c"));
        Assert.Equal(c.Seated, room.TableSize);
        // Only presence is checked, so the server may log other lines around these without failing
        // the case.
        foreach (var line in c.Logged ?? []) Assert.Contains(line, room.Bed.Log.Lines);
    }
}
