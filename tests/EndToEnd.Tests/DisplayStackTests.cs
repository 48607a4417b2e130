using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The window machinery the game stands on, apart from the game: the display the tests get,
/// Mesa's software GL behind a Raylib window with the game's flags, and reading back a
/// screenshot. When the app's window test fails, these say whether the machine or the game is
/// at fault.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed partial class DisplayStackTests
{
    [SkippableFact]
    public void A_private_Xvfb_starts_accepts_clients_and_stops()
    {
        Skip.If(XServer.FindOnPath("Xvfb") is null && !XServer.IsCi, "Xvfb is not installed");

        (string? display, string reason, System.Diagnostics.Process? server) = XServer.StartXvfb(XServer.FindOnPath("Xvfb") ?? "Xvfb", "");
        Assert.True(display is not null && server is not null, reason);
        try
        {
            Assert.True(XServer.Accepts(display), $"{display} refused a client");
        }
        finally
        {
            XServer.Stop(server);
        }
        Assert.False(XServer.Accepts(display), $"{display} still answers after its server was stopped");
    }

    [SkippableFact]
    public unsafe void A_Raylib_window_renders_2D_and_3D_and_reads_back_as_a_PNG()
    {
        string display = XServer.Require();
        // GLFW reads the C environment, which Environment.SetEnvironmentVariable does not touch.
        Assert.Equal(0, setenv("DISPLAY", display, 1));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(320, 240, "display stack check");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        string path = Path.Combine(Path.GetTempPath(), $"display-stack-{Environment.ProcessId}.png");
        Vector2 cubeOnScreen;
        try
        {
            var camera = new Camera3D(new Vector3(0, 0, 6), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
            var cubeCentre = new Vector3(1.2f, 0.3f, 0);
            cubeOnScreen = Raylib.GetWorldToScreen(cubeCentre, camera);
            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 30, 40, 255));
                Raylib.DrawRectangle(0, 0, 100, 240, new Color(250, 0, 0, 255));
                Raylib.BeginMode3D(camera);
                Raylib.DrawCube(cubeCentre, 1, 1, 1, new Color(0, 240, 0, 255));
                Raylib.EndMode3D();
                if (frame == 2)
                {
                    // The batch must reach the framebuffer before it is read.
                    Rlgl.DrawRenderBatchActive();
                    Image shot = Raylib.LoadImageFromScreen();
                    Assert.True(Raylib.ExportImage(shot, path), "export failed");
                    Raylib.UnloadImage(shot);
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        PngImage png = PngImage.Load(path);
        File.Delete(path);
        Assert.Equal((320, 240), (png.Width, png.Height));
        Assert.Equal(new PixelColor(250, 0, 0, 255), png.GetPixel(50, 120));
        Assert.Equal(new PixelColor(20, 30, 40, 255), png.GetPixel(150, 20));
        Assert.Equal(new PixelColor(0, 240, 0, 255), png.GetPixel((int)cubeOnScreen.X, (int)cubeOnScreen.Y));
        Assert.True(cubeOnScreen.X > 200, $"the cube right of centre projects to {cubeOnScreen}");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
