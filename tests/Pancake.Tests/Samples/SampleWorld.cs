using System.Net.Sockets;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Net;

namespace Zorvic.Pancake.Tests.Samples;

/// <summary>
/// A sample's real scene on a headless engine whose LAN address is 127.0.0.2 (broadcasts go to
/// 127.0.0.255) and whose server port is fresh from the system. Frames are 1/60 s of game time;
/// waits on the network are bounded in real time.
/// </summary>
internal sealed class SampleWorld : HeadlessWorld
{
    private readonly List<Socket> sockets = new();

    public SampleWorld(bool autoplay = false, string? lanAddress = LanTestBed.LanAddress)
        : base(seed: 5, settings: null, TimeProvider.System)
    {
        ServerPort = LanTestBed.FreePort();
        Engine.SetService<ILanAddressQuery>(LanTestBed.LoopbackQuery(lanAddress));
        Engine.SetService(new LanPortOptions { ServerPort = ServerPort });
        if (autoplay) Engine.SetService(new PancakeSceneOptions { Autoplay = true });
        PancakeScenes.RegisterAll(Engine);
    }

    public int ServerPort { get; }

    /// <summary>Builds the scene, lets <paramref name="beforeStart"/> change what the scene set, then runs its first frame.</summary>
    public void Load(string scene, Action? beforeStart = null)
    {
        Engine.Scenes.LoadNow(scene);
        beforeStart?.Invoke();
        Step();
    }

    /// <summary>Steps frames for a span of real time (lets datagrams in flight arrive).</summary>
    public void Pump(double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A plain socket on loopback standing for another device.</summary>
    public Socket Device()
    {
        var socket = LanTestBed.OpenSocket();
        sockets.Add(socket);
        return socket;
    }

    public void Send(Socket from, string text) => LanTestBed.Send(from, text, ServerPort);

    /// <summary>A text as a reader takes it: the line breaks a card wraps at count as spaces.</summary>
    public static string Plain(string text) => string.Join(' ', text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Every datagram that arrives within the span.</summary>
    public static List<string> Drain(Socket socket, int milliseconds = 300)
    {
        var list = new List<string>();
        while (LanTestBed.Receive(socket, milliseconds) is { } text) list.Add(text);
        return list;
    }

    protected override void ReleaseResources()
    {
        foreach (var socket in sockets) socket.Dispose();
    }
}
