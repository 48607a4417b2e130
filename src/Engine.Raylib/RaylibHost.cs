using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zorvic.Engine.Raylib.Drawing;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using static Raylib_cs.Raylib;

namespace Zorvic.Engine.Raylib;

/// <summary>
/// The game's window: opens it, then runs the frame loop — window input into the engine, one
/// engine step with the real time that passed, then the world through the main camera and the UI
/// over it. Closing the window, the game asking to quit or the frame limit ends the loop; the
/// engine's quit hooks run before the window closes.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraColor = new(20, 20, 26, 255);

    private readonly HostOptions options;
    private readonly ILog log;
    private readonly TextWriter output;
    private readonly InputFeeder input = new();
    private TextureCache? textures;
    private Fonts? fonts;
    private SceneDrawer? scene;
    private UiDrawer? ui;
    private bool open;

    private RaylibHost(HostOptions options, ILog log, TextWriter output)
    {
        this.options = options;
        this.log = log;
        this.output = output;
    }

    /// <summary>Sends raylib's own warnings to <paramref name="log"/>; call before any other raylib call
    /// (the sound device may be opened on another thread while the window opens).</summary>
    public static void RouteNativeLog(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RaylibLog.RouteTo(log);
    }

    /// <summary>Opens the window, or returns null with the reason when there is no display to open it on.</summary>
    public static RaylibHost? Open(HostOptions options, ILog log, TextWriter output, out string reason)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!X11Display.IsUsable(out reason)) return null;
        RaylibLog.RouteTo(log);
        // Glyph rasterising needs no window: overlap it with opening one.
        var rasters = Fonts.BeginRasterising();
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!IsWindowReady())
        {
            reason = "the window could not be opened (no OpenGL 3.3 context?)";
            return null;
        }
        var host = new RaylibHost(options, log, output) { open = true };
        SetWindowMinSize(270, 480);
        WindowIcon.Apply();
        // Escape belongs to the game (pause, back), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        var refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        // Vsync paces the loop on a real screen; a virtual display has none, so cap it too.
        SetTargetFPS(refresh is > 0 and <= 360 ? refresh : 60);
        host.textures = new TextureCache();
        host.fonts = Fonts.Finish(rasters);
        host.scene = new SceneDrawer(host.textures, host.fonts);
        host.ui = new UiDrawer(host.textures, host.fonts);
        return host;
    }

    public ScreenSize Screen => new(GetScreenWidth(), GetScreenHeight());

    /// <summary>Puts text on the desktop clipboard through the window (X11: the window owns the
    /// selection while it is open). True when the clipboard reads it back. Frame thread only.</summary>
    public bool CopyToClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Contains('\0')) return false;
        SetClipboardText(text);
        return GetClipboardText_() == text;
    }

    /// <summary>Sets the window's icon: a square picture, straight-alpha RGBA. Frame thread only.</summary>
    public void SetIcon(int size, byte[] rgba) => WindowIcon.Apply(size, rgba);

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached,
    /// then runs the engine's quit. Returns the process exit code.</summary>
    /// <param name="afterFrame">For scripted runs (the screenshot tool): called once a frame is drawn,
    /// before it is shown; a path it returns gets that frame saved as a PNG.</param>
    /// <param name="firstFrameShown">Called once, right after the first frame is on screen: where work
    /// that would only compete with opening the window and drawing that frame can start.</param>
    public int Run(GameEngine engine, Func<GameEngine, string?>? afterFrame = null, Action? firstFrameShown = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var exitCode = 0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var stats = new FrameStats();
        var capturedInLoop = false;
        while (!WindowShouldClose() && !engine.Platform.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var delta = options.FixedDeltaSeconds ?? (float)(now - last);
            last = now;

            if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
            input.Feed(engine.Input);
            engine.Screen = Screen;

            var t0 = Stopwatch.GetTimestamp();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(delta);
            var t1 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();

            var lastFrame = options.Frames is { } limit && frames + 1 >= limit;
            BeginDrawing();
            DrawFrame(engine);
            var t2 = Stopwatch.GetTimestamp();
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            if (lastFrame && options.ScreenshotPath is { } path)
            {
                capturedInLoop = true;
                if (!SaveScreenshot(path)) exitCode = 1;
            }
            if (afterFrame?.Invoke(engine) is { } scripted && !SaveScreenshot(scripted)) exitCode = 1;
            EndDrawing();
            frames++;
            stats.Add(frames, t1 - t0, t2 - t1, a1 - a0, a2 - a1);

            if (frames == 1 && options.PrintFirstFrame)
                output.WriteLine("first-frame-ms: " + LaunchTime.MillisecondsSinceLaunch().ToString("F1", CultureInfo.InvariantCulture));
            if (frames == 1) firstFrameShown?.Invoke();
            if (lastFrame) break;
        }

        if (options.ScreenshotPath is { } late && !capturedInLoop)
        {
            // The loop ended some other way: draw the final state once more to capture it.
            BeginDrawing();
            DrawFrame(engine);
            if (!SaveScreenshot(late)) exitCode = 1;
            EndDrawing();
        }
        PrintProbes(engine);
        if (options.PrintFrameStats) stats.Print(output, frames, scene!.LastDrawnCount, ui!.LastDrawnCount);
        engine.Quit();
        return exitCode;
    }

    private void DrawFrame(GameEngine engine)
    {
        var screen = engine.Screen;
        if (engine.MainCamera is { } camera)
        {
            ClearBackground(MeshLibrary.ToRaylib(camera.ClearColor with { A = 1f }));
            scene!.Draw(engine, camera);
        }
        else
        {
            ClearBackground(NoCameraColor);
        }
        UiDrawer.DrawLetterbox(screen);
        ui!.Draw(engine.Ui);
    }

    private bool SaveScreenshot(string path)
    {
        // Everything batched so far must reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for {full} cannot be made: {e.Message}");
            return false;
        }
        var image = LoadImageFromScreen();
        var saved = ExportImage(image, full);
        UnloadImage(image);
        if (saved) log.Write($"Screenshot saved to {full}");
        else log.Error($"Screenshot could not be written to {full}");
        return saved;
    }

    private void PrintProbes(GameEngine engine)
    {
        for (var i = 0; i < options.ProbeNames.Count; i++)
            output.WriteLine(Probe.Describe(engine, options.ProbeNames[i]));
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        ui = null;
        scene?.Dispose();
        fonts?.Dispose();
        textures?.Dispose();
        CloseWindow();
    }
}
