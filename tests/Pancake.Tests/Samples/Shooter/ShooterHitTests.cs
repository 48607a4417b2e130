using System.Net;
using System.Net.Sockets;
using System.Text;
using UDPServerModule;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>Numbered hits: a lost one is repeated by the shooter's device until the room
/// acknowledges it, a repeated or late copy counts once, and numbers give a cheating device no
/// more hits than its gun could fire.</summary>
[Collection(GameCollection.Name)]
public class ShooterHitTests
{
    private const string A = ServerTables.A;
    private const string B = ServerTables.B;
    private const string Other = "f0000000000000009";

    [Fact(Timeout = 60000)]
    public async Task A_hit_whose_first_copies_are_lost_and_whose_next_comes_twice_counts_once()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        // The device's own room listens behind a hop that loses the first two copies of a hit and doubles the third.
        var roomPort = LanTestBed.FreePort();
        w.Server.serverPort = roomPort;
        using var hop = new LossyHop(w.Room!, roomPort, (text, copy) => !text.StartsWith("DAMAGE:", StringComparison.Ordinal) ? 1 : copy switch
        {
            < 2 => 0,
            2 => 2,
            _ => 1,
        });
        w.Click("JoinButton");
        Assert.True(w.PumpUntil(() => w.Local is not null, 10), "the device did not join its own room through the hop");
        var other = w.Raw();
        LanTestBed.PingFirst(other, roomPort);
        LanTestBed.Send(other, "JOIN_GAME:" + Other + ":Zed:3", roomPort);
        Assert.True(w.PumpUntil(() => w.Network.Opponent() is not null), "the other gunner did not appear");

        w.Network.EmitPlayerDamage(Other);
        Assert.True(w.PumpUntil(() => w.Screens.txtNetworkPlayerHealth!.Text == "90"), "the hit never counted");
        // Acknowledged: the repeats stop.
        var sends = hop.Copies("DAMAGE:" + Other + ":1");
        w.StepSeconds(1.5f);
        Assert.Equal(3, sends);
        Assert.Equal(sends, hop.Copies("DAMAGE:" + Other + ":1"));
        Assert.True(w.Server.TryGetRecord(Other, out var health, out _, out _));
        Assert.Equal(90, health);
        Assert.Equal(0, w.Server.HitsRefused);
        Assert.Equal("90", w.Screens.txtNetworkPlayerHealth!.Text);
        Assert.Equal(1, w.Audio.Played.Count(p => p.ClipName.EndsWith("hit", StringComparison.Ordinal)));
        Assert.All(ShooterRoom.Drain(other, 100).Where(m => m.StartsWith("UPDATE_PLAYER_DAMAGE:", StringComparison.Ordinal)),
            m => Assert.Equal("UPDATE_PLAYER_DAMAGE:" + Other + ":90", m));
    }

    [Fact(Timeout = 60000)]
    public async Task Repeated_and_reordered_numbers_each_count_once_and_every_copy_is_acknowledged()
    {
        await Task.Yield();
        var clock = new ManualClock();
        using var t = new ServerTables("shooter", clock);
        var shooter = (ShooterServer)t.Server;
        t.Seat(A);
        var b = t.Seat(B);

        for (var i = 0; i < 3; i++) t.Send(b, "DAMAGE:" + A + ":1");
        Assert.Equal(Enumerable.Repeat("LAN_ACK:DAMAGE:" + A + ":1", 3), Acks(b, t.Port));
        Assert.Equal(90, Health(shooter, A));

        // Two later shots arrive the wrong way round, then a late copy of the first of them.
        clock.Advance(TimeSpan.FromSeconds(1));
        t.Send(b, "DAMAGE:" + A + ":3");
        t.Send(b, "DAMAGE:" + A + ":2");
        t.Send(b, "DAMAGE:" + A + ":2");
        Assert.Equal(["LAN_ACK:DAMAGE:" + A + ":3", "LAN_ACK:DAMAGE:" + A + ":2", "LAN_ACK:DAMAGE:" + A + ":2"], Acks(b, t.Port));
        Assert.Equal(70, Health(shooter, A));
        Assert.Equal(0, shooter.HitsRefused);

        // Numbers that do not read drop the hit, as do extra fields.
        foreach (var bad in new[] { "0", "-4", "+4", "4.0", "4x", "", "99999999999", "4:4" }) t.Send(b, "DAMAGE:" + A + ":" + bad);
        Assert.Empty(Acks(b, t.Port));
        Assert.Equal(70, Health(shooter, A));
        Assert.Equal(0, shooter.HitsRefused);
    }

    [Fact(Timeout = 60000)]
    public async Task Numbers_give_a_cheater_no_more_than_the_guns_burst_rate_and_rounds_and_an_honest_repeat_counts_later()
    {
        await Task.Yield();
        var clock = new ManualClock();
        using var t = new ServerTables("shooter", clock);
        var shooter = (ShooterServer)t.Server;
        t.Seat(A);
        var b = t.Seat(B);

        // Ten shots within a tenth of a second: the gun's burst counts, the rest are not acknowledged.
        for (var i = 1; i <= 10; i++) t.Send(b, "DAMAGE:" + A + ":" + i);
        Assert.Equal(["LAN_ACK:DAMAGE:" + A + ":1", "LAN_ACK:DAMAGE:" + A + ":2"], Acks(b, t.Port));
        Assert.Equal(80, Health(shooter, A));
        Assert.Equal(8, shooter.HitsRefused);

        // One shot's time later: a repeat of a counted hit takes nothing from the gun, so the
        // refused third shot, repeated, counts now.
        clock.Advance(TimeSpan.FromSeconds(ShooterServer.SecondsBetweenShots));
        t.Send(b, "DAMAGE:" + A + ":1");
        t.Send(b, "DAMAGE:" + A + ":3");
        t.Send(b, "DAMAGE:" + A + ":4");
        Assert.Equal(["LAN_ACK:DAMAGE:" + A + ":1", "LAN_ACK:DAMAGE:" + A + ":3"], Acks(b, t.Port));
        Assert.Equal(70, Health(shooter, A));

        // However many numbers, at the gun's rate: never more hits than its rounds; then none, numbered or not.
        lock (shooter.connectedClientsLock) shooter.connectedClients[A].health = 10_000;
        var acked = 3;
        for (var i = 4; i <= 45; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(ShooterServer.SecondsBetweenShots));
            t.Send(b, "DAMAGE:" + A + ":" + i);
            acked += Acks(b, t.Port).Count;
        }
        Assert.Equal(ShooterServer.GunRounds, acked);
        clock.Advance(TimeSpan.FromSeconds(1));
        t.Send(b, "DAMAGE:" + A);
        t.Send(b, "DAMAGE:" + A + ":46");
        Assert.Empty(Acks(b, t.Port));
        Assert.Equal(10_000 - (ShooterServer.GunRounds - 3) * ShooterServer.HitDamage, Health(shooter, A));
        // A counted hit repeated after the last round is still acknowledged, so its repeats stop.
        t.Send(b, "DAMAGE:" + A + ":3");
        Assert.Equal(["LAN_ACK:DAMAGE:" + A + ":3"], Acks(b, t.Port));
    }

    private static int Health(ShooterServer server, string id)
    {
        Assert.True(server.TryGetRecord(id, out var health, out _, out _));
        return health;
    }

    /// <summary>The hit acknowledgements the room sent to the device for what it sent before (a ping marks the end).</summary>
    private static List<string> Acks(Socket device, int port) =>
        [.. LanTestBed.PingFirst(device, port).Where(m => m.StartsWith("LAN_ACK:DAMAGE:", StringComparison.Ordinal))];

    /// <summary>
    /// A hop on loopback between a device and its room: what the device sends to the room port the
    /// hop holds goes on to the room from the hop's own socket, as many copies as the rule says
    /// for the n-th copy of that text (0 loses it); the room's answers go back to the device. It
    /// stops when disposed, after a minute, or after 100 000 datagrams.
    /// </summary>
    private sealed class LossyHop : IDisposable
    {
        private readonly Socket deviceSide;
        private readonly Socket roomSide = LanTestBed.OpenSocket();
        private readonly IPEndPoint room;
        private readonly Func<string, int, int> copies;
        private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
        private readonly Thread thread;
        private volatile bool stop;

        public LossyHop(Socket deviceSide, int roomPort, Func<string, int, int> copies)
        {
            this.deviceSide = deviceSide;
            room = new IPEndPoint(IPAddress.Loopback, roomPort);
            this.copies = copies;
            thread = new Thread(Run) { IsBackground = true, Name = "lossy hop" };
            thread.Start();
        }

        /// <summary>How many copies of <paramref name="text"/> the device sent.</summary>
        public int Copies(string text)
        {
            lock (seen) return seen.GetValueOrDefault(text);
        }

        private void Run()
        {
            var buffer = new byte[65536];
            EndPoint device = new IPEndPoint(IPAddress.Loopback, 0);
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            for (var count = 0; !stop && count < 100_000 && DateTime.UtcNow < until;)
            {
                try
                {
                    if (deviceSide.Poll(10_000, SelectMode.SelectRead))
                    {
                        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                        var n = deviceSide.ReceiveFrom(buffer, ref from);
                        device = from;
                        count++;
                        var text = Encoding.ASCII.GetString(buffer, 0, n);
                        int copy;
                        lock (seen)
                        {
                            copy = seen.GetValueOrDefault(text);
                            seen[text] = copy + 1;
                        }
                        for (var i = copies(text, copy); i > 0; i--) roomSide.SendTo(buffer, n, SocketFlags.None, room);
                    }
                    if (roomSide.Available > 0)
                    {
                        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                        var n = roomSide.ReceiveFrom(buffer, ref from);
                        count++;
                        deviceSide.SendTo(buffer, n, SocketFlags.None, device);
                    }
                }
                catch (SocketException)
                {
                    // The room is not listening yet (a port-unreachable report): the next datagram goes on.
                }
            }
        }

        public void Dispose()
        {
            stop = true;
            thread.Join(TimeSpan.FromSeconds(5));
            roomSide.Dispose();
        }
    }
}
