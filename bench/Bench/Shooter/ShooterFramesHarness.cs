/*
 * Plays a scripted room against a headless engine and times the engine's steps. Run binds a raw
 * UDP socket, then takes the client through bind, pong, join and spawn in that order, with Until
 * stepping the engine until each stage shows in the client's state. Once both players exist, Drain
 * starts emptying the room's socket on a background thread, and Measure runs a warm-up and two
 * printed windows. The engine is stepped on the calling thread throughout, as the per-thread
 * allocation counter requires. A stage that misses its limit ends the run through Fail.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using UDPClientModule;
using Zorvic.Bench.Net;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Bench.Shooter;

/// <summary>
/// The shooter scene's frame on the frame thread: time and bytes allocated per frame with both
/// gunners standing, and with the local gunner walking (reporting its position and animation every
/// physics step) while the other's relayed moves arrive at 50 a second. A raw socket on loopback
/// plays the room. Usage: harness shooter-frames [frames per window, default 3000].
/// Every loop is bounded in count and time; nothing leaves 127.0.0.1.
/// </summary>
internal sealed class ShooterFramesHarness : IHarness
{
    private const float Frame = 1f / 60f;
    private const string Other = "f0000000000000009";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public string Name => "shooter-frames";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        InstanceSlots.ClearAll();
        var engine = new GameEngine(EngineServices.ForTests(log: new DiscardLog()));
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery(() => [], () => [IPAddress.Loopback], _ => null) { UserAddress = "127.0.0.2" });
        var port = FreePort();
        engine.SetService(new LanPortOptions { ServerPort = port });
        using var room = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        room.Bind(new IPEndPoint(IPAddress.Any, port));
        PancakeScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(ShooterSample.SceneName);
        // The picker has to be in place before the first step, since the client's port is read
        // back right after it as the address the room sends to.
        engine.FindComponent<ShooterNetworkManager>()!.PickClientPort = FreePort;
        engine.Step(Frame);
        var network = ShooterNetworkManager.instance!;
        var device = new IPEndPoint(IPAddress.Loopback, network.udpClient!.clientPort);
        if (!Until(engine, () => network.udpClient.udpSocketState == UDPSocketState.CONNECTED)) return Fail("the client did not bind");

        Send(room, "PONG:pong!!!!", device);
        if (!Until(engine, () => network.serverFound)) return Fail("no pong taken");
        network.EmitJoinGame();
        Send(room, "JOIN_SUCCESS:" + "a0000000000000001:Bench:0:0", device);
        Send(room, "SPAWN_PLAYER:" + Other + ":Other:3:1", device);
        if (!Until(engine, () => network.myPlayer is not null && network.networkPlayers.Count == 2)) return Fail("the players did not spawn");
        var drain = new Thread(() => Drain(room)) { IsBackground = true };
        drain.Start();

        // Half as many frames again run unprinted first (1500 for the default 3000), so JIT
        // compilation and first-use allocations weigh less on the printed windows.
        Measure(engine, frames / 2, null, null, "warm-up", print: false);
        Measure(engine, frames, null, null, "both standing", print: true);
        var relayed = 0;
        // The key changes every 90 frames, 1.5 s of game time: D for i = 0 to 89, A for 90 to 179,
        // then D again, so the gunner goes back and forth.
        Measure(engine, frames, i => engine.Input.SetKey((i / 90) % 2 == 0 ? Key.D : Key.A, true), i =>
        {
            engine.Input.SetKey(Key.D, false);
            engine.Input.SetKey(Key.A, false);
            // About one relayed move per physics step of the other device.
            var x = 1.5f + 0.5f * MathF.Sin(i * 0.05f);
            // Sent after the step has been measured, so building and encoding this text on the
            // same thread stays out of the frame's bytes. The x value swings between 1.0 and 2.0.
            Send(room, "UPDATE_POS_AND_ROT:" + Other + ":" + LanValues.WriteReal(x) + ";-2.35;0:0;1;0;0", device);
            relayed++;
        }, "walking, moves relayed", print: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{relayed} relayed moves sent to the device while walking"));
        engine.Quit();
        InstanceSlots.ClearAll();
        return 0;
    }

    /// <summary>
    /// The callbacks run outside the measured span of each frame. A printed window needs at least
    /// one frame, because the median index and the average have no value for an empty array.
    /// </summary>
    private static void Measure(GameEngine engine, int frames, Action<int>? before, Action<int>? after, string label, bool print)
    {
        // Both arrays are allocated before the loop, so storing a result adds nothing to a frame's
        // count.
        var times = new double[frames];
        var bytes = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            before?.Invoke(i);
            // Counts this thread's allocations only; what other threads allocate during the step
            // is not included.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            after?.Invoke(i);
        }
        if (!print) return;
        // Sorting makes the percentiles plain indexes: with 3000 frames the median is times[1500]
        // and p99 is times[2970].
        Array.Sort(times);
        var mean = bytes.Average();
        var zero = bytes.Count(b => b == 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-26} frame µs median {times[frames / 2],7:F1}  p99 {times[frames * 99 / 100],7:F1}   bytes/frame mean {mean,8:F1}  frames with none {zero * 100.0 / frames,5:F1}%"));
    }

    /// <summary>
    /// Steps the engine between checks so that arrived datagrams can take effect. The condition is
    /// tested once more after the loop, so one met by the last step still counts as success.
    /// </summary>
    private static bool Until(GameEngine engine, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < Limit)
        {
            engine.Step(Frame);
            Thread.Sleep(1);
        }
        return done();
    }

    private static void Send(Socket from, string text, IPEndPoint to) => from.SendTo(Encoding.ASCII.GetBytes(text), to);

    /// <summary>Takes what the device sends off the room's socket, so its buffer never fills.</summary>
    private static void Drain(Socket room)
    {
        var buffer = new byte[2048];
        // The timeout turns a silent wait into a SocketException every half second, which is
        // swallowed so that the loop can check its time limit again.
        room.ReceiveTimeout = 500;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromMinutes(5))
        {
            try
            {
                room.Receive(buffer);
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
                // Run disposes the socket when it returns, and that is what normally ends this
                // thread.
                return;
            }
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port; the probe is closed on return so
    /// the caller can bind that number itself.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("shooter-frames: " + why);
        return 1;
    }
}
