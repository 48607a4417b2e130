using System.Runtime.InteropServices;

namespace Zorvic.EndToEnd.Tests;

/// <summary>The window's own input path under a virtual display, with keys pressed through the X server.</summary>
[Collection(SharedDisplayCollection.Name)]
public sealed partial class WindowInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("window-input-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Enter_pressed_and_released_between_two_frames_still_presses_the_focused_button()
    {
        XServer.Require();
        Skip.IfNot(NativeLibrary.TryLoad("libXtst.so.6", out var xtst), "libXtst is not installed (apt-get install libxtst6)");
        NativeLibrary.Free(xtst);
        // A display of its own: a faked key goes to whichever window has the focus, and other
        // tests open windows on the shared display at the same time.
        (string? display, string reason, System.Diagnostics.Process? server) = XServer.StartXvfb(XServer.FindOnPath("Xvfb") ?? "Xvfb", "");
        Assert.True(display is not null && server is not null, reason);
        try
        {
            TapEnterOnTheMenu(display);
        }
        finally
        {
            XServer.Stop(server);
        }
    }

    private void TapEnterOnTheMenu(string display)
    {
        using var app = new LiveApp(["--frames", "400", "--print-first-frame", "--probe", "ClassicButton", "--data-dir", dir],
            display: display, environment: new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(app.WaitForLine("first-frame-ms", TimeSpan.FromSeconds(60)), app.Output);
        // The menu focuses CLASSIC in its first frames.
        Thread.Sleep(700);
        TapKey(display, EnterKeysym);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), app.Output);
        // CLASSIC opened: the menu's button is gone by the last frame.
        Assert.Contains("probe: ClassicButton missing", app.Output, StringComparison.Ordinal);
    }

    private const ulong EnterKeysym = 0xff0d;

    /// <summary>Press and release sent together: both reach the window before its next frame.</summary>
    private static void TapKey(string display, ulong keysym)
    {
        var x = XOpenDisplay(display);
        Assert.True(x != IntPtr.Zero, "cannot open display " + display);
        try
        {
            var code = XKeysymToKeycode(x, (nuint)keysym);
            Assert.True(XTestFakeKeyEvent(x, code, 1, 0) != 0 && XTestFakeKeyEvent(x, code, 0, 0) != 0, "the X server refused the key events");
            // Sync and close return nothing worth reading.
            _ = XSync(x, 0);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
