namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The game in its window under a virtual display: the demo scene is drawn for 120 frames and the
/// screenshot must show each named object at the pixel its camera projects it to, in its own colour.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private static readonly string[] WorldObjects = ["Plate", "Ground", "Post", "Buddy", "Ball", "Box1"];
    private static readonly string[] UiObjects = ["Panel"];

    private readonly string dir = Directory.CreateTempSubdirectory("window-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The dark bars beside the portrait area when the window is wider than it.
    private static readonly PixelColor BarColor = new(12, 12, 16, 255);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 600)]
    public void The_demo_scene_is_drawn_where_the_camera_says(int width, int height)
    {
        string display = XServer.Require();
        string shot = Path.Combine(dir, $"demo-{width}x{height}.png");
        var arguments = new List<string>
        {
            "--scene", "Demo", "--frames", "120", "--frame-delta", "0.0166667", "--seed", "7",
            "--window-size", $"{width}x{height}", "--screenshot", shot, "--data-dir", dir,
        };
        foreach (string name in WorldObjects.Concat(UiObjects))
            arguments.AddRange(["--probe", name]);

        AppRunResult run = AppRunner.Run(arguments, TimeSpan.FromSeconds(120), display,
            new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });

        Assert.True(run.ExitCode == 0, run.Transcript);
        // Without a sound card the game says so once; the sound library's own noise stays out.
        Assert.True(CountLines(run.StdErr, "sound") <= 1 && CountLines(run.StdErr, "ALSA") == 0, run.Transcript);
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Transcript);
        PngImage png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // The portrait area is 9:16 of the height; outside it, the bars.
        float barWidth = MathF.Max(0f, (width - height * 720f / 1280f) / 2f);
        AssertNotBlank(png, (int)MathF.Ceiling(barWidth), width - (int)MathF.Ceiling(barWidth));
        if (barWidth >= 2f)
        {
            Assert.Equal(BarColor, png.GetPixel((int)(barWidth / 2), height / 2));
            Assert.Equal(BarColor, png.GetPixel(width - 1 - (int)(barWidth / 2), height / 3));
        }

        var probes = ProbeLine.ParseAll(run.StdOut);
        foreach (string name in WorldObjects.Concat(UiObjects))
        {
            Assert.True(probes.TryGetValue(name, out ProbeLine? probe), $"no probe line for {name}\n{run.Transcript}");
            int x = (int)MathF.Round(probe.X), y = (int)MathF.Round(probe.Y);
            Assert.True(x >= 0 && x < png.Width && y >= 0 && y < png.Height, $"{name} projects off screen to ({probe.X}, {probe.Y})");
            PixelColor seen = png.GetPixel(x, y);
            if (probe.IsUi)
                Assert.True(seen.IsNear(probe.Color, 6), $"{name} at ({x}, {y}): expected {probe.Color}, screenshot has {seen}");
            else
                AssertShadeOf(name, probe.Color, seen, x, y);
        }
    }

    // A lit surface shows its colour scaled by the light on it: the pixel must be the object's
    // colour times one brightness factor, within rounding, and that factor a plausible light level.
    private static void AssertShadeOf(string name, PixelColor expected, PixelColor seen, int x, int y)
    {
        float er = expected.R, eg = expected.G, eb = expected.B;
        float k = (seen.R * er + seen.G * eg + seen.B * eb) / (er * er + eg * eg + eb * eb);
        float residual = MathF.Max(MathF.Abs(seen.R - k * er), MathF.Max(MathF.Abs(seen.G - k * eg), MathF.Abs(seen.B - k * eb)));
        Assert.True(k is > 0.35f and < 1.08f && residual <= 18f,
            $"{name} at ({x}, {y}): expected a shade of {expected}, screenshot has {seen} (brightness {k:F2}, off by {residual:F0})");
    }

    private static int CountLines(string text, string word) =>
        text.Split('\n').Count(line => line.Contains(word, StringComparison.OrdinalIgnoreCase));

    // Columns [left, right) hold the picture; the rest are bars.
    private static void AssertNotBlank(PngImage png, int left, int right)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = left; x < right; x++)
            {
                PixelColor p = png.GetPixel(x, y);
                int key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | p.B >> 4;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        int pixels = (right - left) * png.Height;
        int largest = counts.Values.Max();
        Assert.True(counts.Count >= 20, $"only {counts.Count} distinct colours: the picture is nearly blank");
        Assert.True(largest < pixels * 0.6, $"one colour covers {100.0 * largest / pixels:F0}% of the picture");
    }
}
