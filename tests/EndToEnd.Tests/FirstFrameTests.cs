using System.Numerics;
using System.Runtime.InteropServices;
using Zorvic.Engine;
using Zorvic.Engine.Raylib;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The window's first frame with work moved off the window's thread: mipmaps built ahead on a
/// worker draw exactly like ones built at the first draw, and the first-frame hook runs once.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed partial class FirstFrameTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("first-frame-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Mipmaps_prepared_on_a_worker_draw_like_those_made_at_the_first_draw_and_the_hook_runs_once()
    {
        string display = XServer.Require();
        // GLFW reads the C environment, which Environment.SetEnvironmentVariable does not touch.
        Assert.Equal(0, setenv("DISPLAY", display, 1));
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        byte[] pixels = Checkerboard(256);
        string onDemand, ahead;
        int onDemandCalls, aheadCalls, framesAtCall;
        try
        {
            (onDemand, onDemandCalls, _) = Shoot(new Sprite("board", 256, 256, pixels), prepare: false);
            (ahead, aheadCalls, framesAtCall) = Shoot(new Sprite("board", 256, 256, pixels), prepare: true);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }

        PngImage a = PngImage.Load(onDemand);
        PngImage b = PngImage.Load(ahead);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The board is drawn at a quarter of its size: only a mipmapped texture shows it as even grey.
        PixelColor centre = a.GetPixel(a.Width / 2, a.Height / 2);
        Assert.InRange(centre.R, 100, 155);
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                Assert.True(a.GetPixel(x, y) == b.GetPixel(x, y), $"pixel ({x}, {y}): {a.GetPixel(x, y)} drawn on demand, {b.GetPixel(x, y)} prepared");
        Assert.Equal((1, 1), (onDemandCalls, aheadCalls));
        Assert.Equal(1, framesAtCall);
    }

    // One window, one canvas image of the sprite, three frames; the PNG of the last one.
    private (string Path, int HookCalls, int FramesAtCall) Shoot(Sprite sprite, bool prepare)
    {
        var engine = new GameEngine(EngineServices.ForTests());
        var canvas = engine.Create<Canvas>("Canvas");
        var obj = engine.CreateObject("Board", canvas.Transform);
        obj.AddComponent<UiRect>(r => r.Size = new Vector2(128, 128));
        obj.AddComponent<UiImage>(i => i.Sprite = sprite);
        if (prepare) Assert.Equal(1, TexturePreparation.PrepareShown(engine));

        string path = Path.Combine(dir, prepare ? "ahead.png" : "on-demand.png");
        using RaylibHost? host = RaylibHost.Open(new HostOptions { Frames = 3, ScreenshotPath = path, WindowWidth = 270, WindowHeight = 480 }, new CapturingLog(), TextWriter.Null, out string reason);
        Assert.True(host is not null, reason);
        int calls = 0, framesAtCall = -1;
        var framesSeen = 0;
        Assert.Equal(0, host.Run(engine, afterFrame: _ =>
        {
            framesSeen++;
            return null;
        }, firstFrameShown: () =>
        {
            calls++;
            framesAtCall = framesSeen;
        }));
        return (path, calls, framesAtCall);
    }

    // Black and white squares of 2 pixels: averaged by the mipmaps into grey.
    private static byte[] Checkerboard(int side)
    {
        var rgba = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                byte v = ((x / 2) + (y / 2)) % 2 == 0 ? (byte)255 : (byte)0;
                int i = (y * side + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
