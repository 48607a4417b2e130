/*
 * Tests both ends of delivery over datagrams that may be lost or repeated. On the sending side,
 * the session's resender repeats a message until a condition holds, an acknowledgement with its
 * key arrives or the send limit is reached. On the receiving side, a duplicate filter lets a
 * numbered or named message through the first time and refuses its copies. Rig joins a real client
 * to two raw sockets: Server hears what the client broadcasts, and Peer sends datagrams to the
 * client's port. The last tests call the filter directly, without a network.
 */
using System.Net.Sockets;
using UDPClientModule;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>Repeats until an effect or an acknowledgement, bounded, and copies applied once: with
/// real datagrams on loopback. Frames are stepped by 16 ms of engine time, so the counts of repeats
/// do not depend on how fast the machine is.</summary>
[Collection("LAN")]
public class LanDeliveryTests
{
    private const float Frame = 0.016f;

    /// <summary>A client with its session, connected to a plain socket that hears the loopback broadcast.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Bed = new LanTestBed();
            Server = Bed.Raw(anyAddress: true);
            Peer = Bed.Raw();
            Client = Bed.CreateClient();
            Session = Client.SceneObject.AddComponent<LanClientSession>();
            ClientPort = LanTestBed.FreePort();
            // Property initialisers run before the constructor body, so Connect is given the empty
            // Register action; the tests add their handlers afterwards through Client.On.
            Assert.True(Session.Connect(LanTestBed.Port(Server), ClientPort, Register));
            // Connect returning true is not enough: the state and the UDP client are both waited
            // for before a test sends anything.
            Assert.True(LanTestBed.WaitFor(() => Client.udpSocketState == UDPSocketState.CONNECTED && Client.udpClient is not null));
        }

        public LanTestBed Bed { get; }
        public Socket Server { get; }
        public Socket Peer { get; }
        public UDPClientComponent Client { get; }
        public LanClientSession Session { get; }
        public int ClientPort { get; }
        public Action<UDPClientComponent> Register { get; set; } = _ => { };

        public void StepSeconds(float seconds)
        {
            // Steps whole frames, so the time is rounded up: one second becomes 63 frames, or
            // 1.008 s.
            for (var t = 0f; t < seconds; t += Frame) Bed.Engine.Step(Frame);
        }

        /// <summary>Every datagram the server socket holds now.</summary>
        public List<string> Drain()
        {
            // Reading removes the datagrams, so each call returns what came since the last one. It
            // ends at the first receive that yields nothing within its wait, which gives datagrams
            // still on their way time to arrive.
            var texts = new List<string>();
            while (LanTestBed.Receive(Server, 100) is { } text) texts.Add(text);
            return texts;
        }

        /// <summary>
        /// The bed made the sockets and the client, so disposing it is all the rig has to do.
        /// </summary>
        public void Dispose() => Bed.Dispose();
    }

    [Fact(Timeout = 30000)]
    public async Task A_repeat_stops_when_its_effect_is_seen_and_one_never_seen_is_given_up_after_its_bound()
    {
        await Task.Yield();
        using var rig = new Rig();
        var resender = rig.Session.Resender;
        var effect = false;
        var gaveUp = new List<string>();

        resender.Send("UPDATE_BOARD", "id:square:1:2", () => effect);
        rig.StepSeconds(1f);
        // At once, then every 0.28 s: 0, 0.288, 0.576, 0.864 on 16 ms frames.
        Assert.Equal(Enumerable.Repeat("UPDATE_BOARD:id:square:1:2", 4), rig.Drain());
        // The resender asks the condition again before a repeat, so flipping the flag ends the
        // message with no further datagram.
        effect = true;
        rig.StepSeconds(1f);
        Assert.Empty(rig.Drain());
        Assert.Equal(0, resender.Pending);

        resender.Send("GAME_OVER", "id", () => false, gaveUp: gaveUp.Add);
        rig.StepSeconds(10f);
        // The limit counts the first send as well as the repeats, and ten seconds are enough to
        // reach it.
        Assert.Equal(LanResender.DefaultMaxSends, rig.Drain().Count);
        Assert.Equal(["GAME_OVER"], gaveUp);
        // The first message ended by its effect and is not counted as given up.
        Assert.Equal(1, resender.GivenUp);
        Assert.Equal(0, resender.Pending);
        Assert.Single(rig.Bed.Log.Lines, l => l.Contains("gave up \"GAME_OVER\"", StringComparison.Ordinal));
    }

    [Fact(Timeout = 30000)]
    public async Task An_acknowledgement_from_the_peer_stops_its_message_and_a_late_one_changes_nothing()
    {
        await Task.Yield();
        using var rig = new Rig();
        // The acknowledgements are answers too, which start the heartbeat: not counted here.
        rig.Session.heartbeat = false;
        var resender = rig.Session.Resender;
        resender.Send("GAME_OVER", "id", ackKey: "over:id");
        resender.Send("THROW2", "3;1;2.9", ackKey: "throw:7");
        // No frame has been stepped yet, so these are the immediate first sends, one for each
        // message.
        Assert.Equal(2, rig.Drain().Count);

        // The key is the rest of the text, its ":" included.
        LanTestBed.Send(rig.Peer, LanMessages.Ack + ":over:id", rig.ClientPort);
        Assert.True(rig.Bed.PumpUntil(() => resender.Pending == 1));
        // Throws away repeats sent before the acknowledgement was handled, so the next drain holds
        // later ones.
        rig.Drain();
        // Longer than two repeat intervals of 0.288 s, so a GAME_OVER that was still pending would
        // show up.
        rig.StepSeconds(0.6f);
        Assert.All(rig.Drain(), text => Assert.StartsWith("THROW2:", text, StringComparison.Ordinal));

        // This key has nothing pending any more; it must neither stop THROW2 nor count as
        // malformed.
        LanTestBed.Send(rig.Peer, LanMessages.Ack + ":over:id", rig.ClientPort);
        LanTestBed.Send(rig.Peer, LanMessages.Ack + ":throw:7", rig.ClientPort);
        Assert.True(rig.Bed.PumpUntil(() => resender.Pending == 0));
        rig.Drain();
        rig.StepSeconds(1f);
        Assert.Empty(rig.Drain());
        Assert.Equal(0, resender.GivenUp);
        Assert.Equal(0, rig.Client.Counters.Malformed);
    }

    [Fact(Timeout = 30000)]
    public async Task Repeated_late_and_unknown_datagrams_apply_once_and_quietly()
    {
        await Task.Yield();
        var applied = new List<string>();
        LanClientSession? session = null;
        using var rig = new Rig();
        session = rig.Session;
        // Counts each handled datagram, copies included, while the applied list grows just when
        // the filter says it is the first.
        var calls = 0;
        rig.Client.On("MOVE", e =>
        {
            calls++;
            // Numbers are remembered per sender, so "MOVE:b:7" applies although a has already used
            // 7.
            if (session.Duplicates.FirstTime(e.pack[1], long.Parse(e.pack[2], System.Globalization.CultureInfo.InvariantCulture)))
                applied.Add(e.pack[1] + e.pack[2]);
        });
        rig.Client.On("GOODBYE", e =>
        {
            calls++;
            // A goodbye carries no number, so it is remembered by name; the prefix keeps it apart
            // from other keys made from the same sender.
            if (session.Duplicates.FirstTime("goodbye " + e.pack[1])) applied.Add("bye " + e.pack[1]);
        });

        string[] sent = ["MOVE:a:7", "MOVE:a:7", "MOVE:a:9", "SOMETHING_NEWER:1:2", "MOVE:a:8", "MOVE:a:7", "MOVE:b:7", "GOODBYE:a", "GOODBYE:a"];
        foreach (var text in sent) LanTestBed.Send(rig.Peer, text, rig.ClientPort);
        // Nine texts are sent and one has no handler, which leaves eight calls. Waiting for calls
        // makes sure the trailing copies were handled too.
        Assert.True(rig.Bed.PumpUntil(() => calls == sent.Length - 1));

        // Number 8 arrives after 9 and still applies: being late is no reason to refuse a number
        // that is new and inside the window.
        Assert.Equal(["a7", "a9", "a8", "b7", "bye a"], applied);
        // An event this build has no handler for is counted, not logged, not malformed.
        Assert.Equal(1, rig.Client.Counters.Unhandled);
        Assert.Equal(0, rig.Client.Counters.Malformed);
        Assert.DoesNotContain(rig.Bed.Log.Lines, l => l.Contains("SOMETHING_NEWER", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the numbers offered in order and whether each should pass. With 100 as the
    /// highest, the window covers 37 to 100, so 36 is refused though it was not seen before; after
    /// 500 it covers 437 to 500. The extreme row has a highest and lowest whose difference does not
    /// fit in a long.
    /// </summary>
    public static TheoryData<string, long[], bool[]> Sequences => new()
    {
        { "a window of 64 below the highest", [100, 37, 36, 99, 100], [true, true, false, true, false] },
        { "a jump past the window forgets it", [1, 2, 500, 2, 437, 436], [true, true, true, false, true, false] },
        { "the whole range without overflow", [long.MinValue, long.MaxValue, long.MinValue, long.MaxValue - 63], [true, true, false, true] },
        { "negative numbers", [-5, -6, -5, -4], [true, true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Sequence_numbers_apply_once(string why, long[] offered, bool[] first)
    {
        var filter = new LanDuplicateFilter();
        // ToArray runs the filter once per number; a lazy query would ask it again on the second
        // enumeration and get different answers.
        var got = offered.Select(n => filter.FirstTime("peer", n)).ToArray();
        Assert.True(first.SequenceEqual(got), why + ": " + string.Join(",", got));
    }

    [Fact]
    public void The_tables_stay_within_their_bounds_and_refuse_empty_or_long_names()
    {
        var filter = new LanDuplicateFilter(maxSenders: 4, maxKeys: 8);
        for (var i = 0; i < 1000; i++)
        {
            // Passing on all 1000 rounds shows that a full table drops an old entry to make room
            // and does not refuse the newcomer.
            Assert.True(filter.FirstTime("sender" + i, 1));
            Assert.True(filter.FirstTime("key" + i));
        }
        Assert.Equal(4, filter.SenderCount);
        Assert.Equal(8, filter.KeyCount);
        // The most recent ones are kept, so their repeats are still refused.
        Assert.False(filter.FirstTime("sender999", 1));
        Assert.False(filter.FirstTime("key999"));
        Assert.False(filter.FirstTime("", 1));
        Assert.False(filter.FirstTime(new string('x', LanDuplicateFilter.MaxKeyLength + 1)));
        // The length limit is inclusive: a name of exactly MaxKeyLength passes, one character more
        // does not.
        Assert.True(filter.FirstTime(new string('x', LanDuplicateFilter.MaxKeyLength)));

        filter.Clear();
        Assert.True(filter.FirstTime("key999"));
    }
}
