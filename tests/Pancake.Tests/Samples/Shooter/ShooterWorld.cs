using System.Net;
using System.Net.Sockets;
using UDPServerModule;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Net;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>
/// The real shooter scene on a headless engine whose LAN address is 127.0.0.2, with a server port of
/// its own. With <c>fakeRoom</c> a raw socket holds the server port instead of the device's own
/// server, so a test hears everything the device sends and answers as the room would.
/// </summary>
internal sealed class ShooterWorld : HeadlessWorld
{
    private readonly List<Socket> sockets = [];

    public ShooterWorld(bool fakeRoom = false)
        : base(seed: 5, settings: null, clock: null)
    {
        Engine.SetService<ILanAddressQuery>(LanTestBed.LoopbackQuery());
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

    public int ServerPort { get; }
    /// <summary>The raw socket playing the room (fake-room worlds only).</summary>
    public Socket? Room { get; }
    public ShooterNetworkManager Network => ShooterNetworkManager.instance!;
    public ShooterCanvasManager Screens => ShooterCanvasManager.instance!;
    public ShooterServer Server => ShooterServer.instance!;
    public IPEndPoint DeviceEndPoint => new(IPAddress.Loopback, Network.udpClient!.clientPort);
    public Player2DManager? Local => Network.myPlayer?.GetComponent<Player2DManager>();

    /// <summary>Looks first, then steps frames (with real time passing for the sockets) until the
    /// condition holds: a condition already true costs no frame.</summary>
    public new bool PumpUntil(Func<bool> condition, double seconds = 5) =>
        LanTestBed.WaitFor(condition, TimeSpan.FromSeconds(seconds), () => Step());

    public Socket Raw(int port = 0, bool anyAddress = false)
    {
        var socket = LanTestBed.OpenSocket(port, anyAddress);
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

    protected override void ReleaseResources()
    {
        foreach (var socket in sockets) socket.Dispose();
    }
}
