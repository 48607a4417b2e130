using System.Net;
using System.Net.Sockets;
using System.Numerics;
using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>
/// The real shooter scene on a headless engine whose LAN address is 127.0.0.2, with a server port of
/// its own. With <c>fakeRoom</c> a raw socket holds the server port instead of the device's own
/// server, so a test hears everything the device sends and answers as the room would.
/// </summary>
internal sealed class ShooterWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly List<Socket> sockets = [];

    public ShooterWorld(bool fakeRoom = false)
    {
        InstanceSlots.ClearAll();
        Log = new CapturingLog();
        Engine = TestEngine.Create(5, new FakeWallClock(new DateTime(2026, 12, 22, 10, 0, 0)), new MemorySettingsStore(), Log);
        Engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery(() => [], () => [IPAddress.Loopback], _ => null) { UserAddress = LanTestBed.LanAddress });
        ServerPort = LanTestBed.FreePort();
        Engine.SetService(new LanPortOptions { ServerPort = ServerPort });
        if (fakeRoom)
        {
            // Bound to any address, as the server is: the device's broadcasts to 127.0.0.255 arrive here.
            Room = Raw(ServerPort, anyAddress: true);
        }
        PancakeScenes.RegisterAll(Engine);
        Engine.Scenes.LoadNow(ShooterSample.SceneName);
        Engine.FindComponent<ShooterNetworkManager>()!.PickClientPort = LanTestBed.FreePort;
        Step();
        Assert.True(LanTestBed.WaitFor(() => Network.udpClient!.udpSocketState == UDPClientModule.UDPSocketState.CONNECTED),
            "the device's client did not bind");
    }

    public GameEngine Engine { get; }
    public CapturingLog Log { get; }
    public int ServerPort { get; }
    /// <summary>The raw socket playing the room (fake-room worlds only).</summary>
    public Socket? Room { get; }
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Engine.Audio.Device;
    public ShooterNetworkManager Network => ShooterNetworkManager.instance!;
    public ShooterCanvasManager Screens => ShooterCanvasManager.instance!;
    public ShooterServer Server => ShooterServer.instance!;
    public IPEndPoint DeviceEndPoint => new(IPAddress.Loopback, Network.udpClient!.clientPort);
    public Player2DManager? Local => Network.myPlayer?.GetComponent<Player2DManager>();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps frames (with real time passing for the sockets) until the condition holds.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 5) =>
        LanTestBed.WaitFor(condition, TimeSpan.FromSeconds(seconds), () => Step());

    public Socket Raw(int port = 0, bool anyAddress = false)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(anyAddress ? IPAddress.Any : IPAddress.Loopback, port));
        sockets.Add(socket);
        return socket;
    }

    /// <summary>Sends straight to the device's client port, as a room would answer.</summary>
    public void ToDevice(string text, Socket? from = null) =>
        (from ?? Room!).SendTo(System.Text.Encoding.ASCII.GetBytes(text), DeviceEndPoint);

    /// <summary>What the device sent to the fake room, stepping the engine meanwhile, until one starts with the prefix.</summary>
    public string? Heard(string prefix, double seconds = 3)
    {
        string? found = null;
        PumpUntil(() =>
        {
            while (Room!.Available > 0)
            {
                var text = LanTestBed.Receive(Room, 50);
                if (text is not null && text.StartsWith(prefix, StringComparison.Ordinal))
                {
                    found = text;
                    return true;
                }
            }
            return false;
        }, seconds);
        return found;
    }

    /// <summary>Everything the device sent to the fake room within the wait.</summary>
    public List<string> HeardAll(int frames)
    {
        var all = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            Step();
            Thread.Sleep(1);
            while (Room!.Available > 0 && LanTestBed.Receive(Room, 50) is { } text) all.Add(text);
        }
        Thread.Sleep(20);
        while (Room!.Available > 0 && LanTestBed.Receive(Room, 50) is { } rest) all.Add(rest);
        return all;
    }

    /// <summary>Clicks a button the way a player does: press and release over its centre.</summary>
    public void Click(string name)
    {
        var rect = (Engine.Find(name) ?? throw new InvalidOperationException("no active " + name)).GetComponent<UiRect>()!.GetScreenRect();
        var at = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Engine.Input.SetPointer(at, true);
        Step();
        Engine.Input.SetPointer(at, false);
        Step();
    }

    public void Hold(Key key, int frames)
    {
        Engine.Input.SetKey(key, true);
        Step(frames);
        Engine.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Joins through the fake room: it answers the ping, takes the join and seats the device.</summary>
    public string JoinFakeRoom(int avatar = 0, int spawn = 0)
    {
        Assert.NotNull(Heard("PING:ping!!!!"));
        ToDevice("PONG:pong!!!!");
        Assert.True(PumpUntil(() => Network.serverFound), "the device did not take the pong");
        Click("JoinButton");
        var join = Heard("JOIN_GAME:");
        Assert.NotNull(join);
        var id = join!.Split(':')[1];
        ToDevice("JOIN_SUCCESS:" + id + ":" + join.Split(':')[2] + ":" + avatar + ":" + spawn);
        Assert.True(PumpUntil(() => Local is not null), "the local player did not spawn");
        Step(); // its start hooks
        return id;
    }

    public List<string> Errors
    {
        get
        {
            var list = new List<string>();
            foreach (var e in Log.Entries) if (e.Level == LogLevel.Error) list.Add(e.Text);
            return list;
        }
    }

    public void Dispose()
    {
        Engine.Quit();
        foreach (var socket in sockets) socket.Dispose();
        InstanceSlots.ClearAll();
    }
}
