namespace Zorvic.Engine.Raylib;

/// <summary>How a host runs the frame loop; set from the command line.</summary>
public sealed class HostOptions
{
    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>Save a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Step every frame by this many real seconds instead of the measured time (reproducible runs).</summary>
    public float? FixedDeltaSeconds { get; init; }
    /// <summary>Print "first-frame-ms: N" once the first frame is on screen.</summary>
    public bool PrintFirstFrame { get; init; }
    /// <summary>Print average step and draw times and the bytes allocated per frame at the end.</summary>
    public bool PrintFrameStats { get; init; }
    /// <summary>Objects whose screen position (through the main camera) and colour are printed after the last frame.</summary>
    public IReadOnlyList<string> ProbeNames { get; init; } = [];
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Zorvic Pancake";
}
