/*
 * Checks how a client chooses its local UDP port: it draws numbers, skips those in use and settles
 * after a bounded number of tries. The first test replaces both the draw and the port check with
 * delegates, the others use real sockets and seeded engines.
 */
using System.Net;
using System.Net.Sockets;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps its classes from competing
/// for real ports.
/// </summary>
[Collection("LAN")]
public class LanClientPortsTests
{
    [Theory]
    [InlineData(new[] { 3100 }, new int[0], 3100)]
    [InlineData(new[] { 3100, 3200, 3300 }, new[] { 3100 }, 3200)]
    [InlineData(new[] { 3100, 3200, 3300 }, new[] { 3100, 3200 }, 3300)]
    // Every draw taken: the last one is kept rather than failing to connect.
    [InlineData(new[] { 3100, 3200 }, new[] { 3100, 3200 }, 3200)]
    public void The_pick_skips_ports_in_use_for_a_few_draws(int[] draws, int[] taken, int expected)
    {
        var next = 0;
        // The index is clamped, so one draw too many repeats the last port and shows up in the
        // count below instead of throwing.
        var port = LanClientPorts.Pick(() => draws[Math.Min(next++, draws.Length - 1)], p => !taken.Contains(p), tries: draws.Length);
        Assert.Equal(expected, port);
        // The taken ports come first in each row: one taken gives two draws, while two taken out
        // of two stop at 2, not 3.
        Assert.Equal(Math.Min(draws.Length, taken.Length + 1), next);
    }

    [Fact]
    public void A_port_another_client_holds_is_not_free()
    {
        var port = LanTestBed.FreePort();
        Assert.True(LanClientPorts.IsFree(port));
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // As the clients bind: with address reuse, which a reusing probe would not notice.
        client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        client.Bind(new IPEndPoint(IPAddress.Any, port));
        Assert.False(LanClientPorts.IsFree(port));
    }

    [Fact]
    public void Two_runs_on_one_seed_draw_alike_after_the_pick_though_the_first_holds_the_port()
    {
        var first = new GameEngine(EngineServices.ForTests(seed: 7));
        var second = new GameEngine(EngineServices.ForTests(seed: 7));
        var port = LanClientPorts.Pick(first);
        using var held = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        held.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        held.Bind(new IPEndPoint(IPAddress.Any, port));

        // The equal seeds make the second engine draw the held port first, so it has to move on to
        // another.
        Assert.NotEqual(port, LanClientPorts.Pick(second));
        // The same random numbers follow on both, so their HOST and moves stay alike.
        Assert.Equal(first.Random.Range(0, 1_000_000), second.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void The_engine_pick_stays_in_the_client_range()
    {
        var engine = new GameEngine(EngineServices.ForTests());
        for (var i = 0; i < 50; i++)
            Assert.InRange(LanClientPorts.Pick(engine), LanClientPorts.First, LanClientPorts.Last);
    }
}
