namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The game in its window under a virtual display, each scene drawn for 120 frames: the demo scene's
/// screenshot must show each named object at the pixel its camera projects it to, in its own colour,
/// and the game's own scenes their widgets where their rects are, in the colours a player knows them by.
/// </summary>
[Collection(SharedDisplayCollection.Name)]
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

    /// <summary>What a player sees around a widget's centre, between the letters drawn over it.</summary>
    public enum Look
    {
        /// <summary>The widget's own tint: a flat panel.</summary>
        Tint,
        Green,
        Orange,
        Blue,
        Purple,
        /// <summary>A dark see-through pill over the light wall.</summary>
        Dark,
    }

    /// <summary>The game's own scenes: widgets a player finds on them and how each looks.</summary>
    public static TheoryData<string, string, Look> GameScreens => new()
    {
        { "Menu", "ClassicButton", Look.Green },
        { "Menu", "ZorvicButton", Look.Orange },
        { "Menu", "TwoPlayerButton", Look.Blue },
        { "Menu", "AchievementsButton", Look.Purple },
        { "CLASSIC", "TimerPill", Look.Dark },
        { "CLASSIC", "PauseButton", Look.Orange },
        { "ZORVIC", "TimerPill", Look.Dark },
        { "Achievements", "Panel1", Look.Tint },
        { "Achievements", "Panel4", Look.Tint },
        { "Achievements", "BackButton", Look.Orange },
    };

    public static TheoryData<string> GameScenes => new(GameScreens.Select(row => (string)row[0]).Distinct());

    // Letters cover much of a button's middle; its own colour still shows in a good part of the square.
    private const int SquareHalf = 16;
    private const double LeastShare = 0.15;

    [SkippableTheory]
    [MemberData(nameof(GameScenes))]
    public void A_game_scene_shows_its_widgets_where_their_rects_are(string scene)
    {
        string display = XServer.Require();
        var rows = GameScreens.Where(row => (string)row[0] == scene).Select(row => ((string)row[1], (Look)row[2])).ToList();
        string shot = Path.Combine(dir, $"{scene}.png");
        var arguments = new List<string>
        {
            "--scene", scene, "--frames", "120", "--frame-delta", "0.0166667", "--seed", "7",
            "--window-size", "540x960", "--screenshot", shot, "--data-dir", dir,
        };
        foreach (var (name, _) in rows) arguments.AddRange(["--probe", name]);

        AppRunResult run = AppRunner.Run(arguments, TimeSpan.FromSeconds(120), display,
            new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });

        Assert.True(run.ExitCode == 0, run.Transcript);
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Transcript);
        PngImage png = PngImage.Load(shot);
        AssertNotBlank(png, 0, png.Width);
        var probes = ProbeLine.ParseAll(run.StdOut);
        var failures = new List<string>();
        foreach (var (name, look) in rows)
        {
            Assert.True(probes.TryGetValue(name, out ProbeLine? probe) && probe.IsUi, $"no UI probe line for {name}\n{run.Transcript}");
            int x = (int)MathF.Round(probe.X), y = (int)MathF.Round(probe.Y);
            Assert.True(x >= 0 && x < png.Width && y >= 0 && y < png.Height, $"{name} lies off screen at ({probe.X}, {probe.Y})");
            double share = ShareShowing(png, x, y, c => Shows(look, c, probe.Color));
            if (share < LeastShare)
                failures.Add($"{name} at ({x}, {y}) should look {look} (tint {probe.Color}): {share:P0} of the square around it does, centre {png.GetPixel(x, y)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static bool Shows(Look look, PixelColor c, PixelColor tint) => look switch
    {
        Look.Tint => c.IsNear(tint with { A = 255 }, 10),
        Look.Green => c.G > c.R + 15 && c.G > c.B + 15,
        Look.Orange => c.R > c.G + 30 && c.G > c.B + 30,
        Look.Blue => c.B > c.R + 60 && c.B > c.G + 10,
        Look.Purple => c.R > c.G + 30 && c.B > c.G + 30,
        Look.Dark => Math.Max(c.R, Math.Max(c.G, c.B)) < 140,
        _ => false,
    };

    /// <summary>The share of the pixels in the square around a point that <paramref name="shows"/> accepts.</summary>
    private static double ShareShowing(PngImage png, int cx, int cy, Func<PixelColor, bool> shows)
    {
        int all = 0, matching = 0;
        for (int y = Math.Max(0, cy - SquareHalf); y <= Math.Min(png.Height - 1, cy + SquareHalf); y++)
        {
            for (int x = Math.Max(0, cx - SquareHalf); x <= Math.Min(png.Width - 1, cx + SquareHalf); x++)
            {
                all++;
                if (shows(png.GetPixel(x, y))) matching++;
            }
        }
        return (double)matching / all;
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
