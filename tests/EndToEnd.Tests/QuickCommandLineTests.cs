/*
 * Compares QuickCommandLine.TryRead, which returns null for a line it declines, with the full
 * parser behind Program.Parse. Each sample line is cut into arguments by Split and handed to the
 * shortcut. Where the shortcut answers, Describe turns both results into text and the texts must
 * match; where it should decline, null is the expected result. The two line lists hold
 * neighbouring limits, such as port 65535 in the first and 70000 in the second, so a changed range
 * must be reflected in both.
 */
using System.Globalization;
using System.Reflection;
using Zorvic.App;

namespace Zorvic.EndToEnd.Tests;

/// <summary>The start-up shortcut for plain command lines reads them exactly as the full parser does, or leaves them to it.</summary>
public sealed class QuickCommandLineTests
{
    // Lines the shortcut must take itself: the launches people and scripts use.
    public static TheoryData<string> Plain => new()
    {
        "",
        "--frames 1 --print-first-frame",
        "--headless --frames 600 --data-dir /tmp/some dir",
        "--scene Menu --frames 240 --screenshot /tmp/x.png",
        "--autoplay --seed 3 --frame-delta 0.016666668 --frame-stats",
        "--lan-address 127.0.0.2 --window-size 720X1280 --server-port 3311",
        "--server room --server-port 65535 --data-dir d --verbose",
        "--probe Chef --probe Plate --frames 2 --headless",
        "--seed 0 --frame-delta 1",
        "--headless --autoplay --scene TwoPlayerBoard --autoplay-leave-after 2.5",
        "--scene true",
    };

    // Lines it must leave to the parser: help, errors, and every spelling it does not read itself.
    public static TheoryData<string> ForTheParser => new()
    {
        "--help",
        "-h",
        "--version",
        "--frames 0",
        "--frames many",
        "--frames",
        "--frames -1",
        "--frames=5",
        "--frames:5",
        "--frame-delta 0",
        "--frame-delta 1.5",
        "--autoplay-leave-after soon",
        "--autoplay-leave-after 100000",
        "--server-port 0",
        "--server-port 70000",
        "--window-size 99x960",
        "--window-size 540",
        "--lan-address 0.0.0.0",
        "--lan-address 192.168.1.255",
        "--seed 1 --seed 2",
        "--headless --headless",
        "--headless true",
        "--headless false --frames 3",
        "--scene @args.rsp",
        "@args.rsp",
        "[diagram] --frames 1",
        "--frames 1 -- --headless",
        "--verbose true",
        "--quiet",
        "--scene",
        "Menu",
    };

    /// <summary>
    /// A null answer fails first, so a shortcut that declined everything could not pass by never
    /// disagreeing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plain))]
    public void Plain_lines_are_read_as_the_parser_reads_them(string line)
    {
        string[] args = Split(line);

        LaunchOptions? quick = QuickCommandLine.TryRead(args);

        Assert.NotNull(quick);
        Assert.Equal(ReadWithParser(args), Describe(quick));
    }

    /// <summary>
    /// The shortcut has to decline by returning null, even for malformed values: an exception from
    /// it fails the test too.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForTheParser))]
    public void Other_lines_are_left_to_the_parser(string line) =>
        Assert.Null(QuickCommandLine.TryRead(Split(line)));

    [Theory]
    [InlineData("--window-size 720x1280", 720, 1280)]
    [InlineData("--window-size 8192X100", 8192, 100)]
    [InlineData("--frames 1", 540, 960)]
    public void The_window_opens_at_the_size_given(string line, int width, int height)
    {
        string[] args = Split(line);

        // Both readers are held to the literal sizes, so a mistake they shared would still show.
        // Without --window-size the expected size is 540 by 960.
        foreach (LaunchOptions? read in new[] { QuickCommandLine.TryRead(args), Parsed(args) })
            Assert.Equal((width, height), (read!.Host.WindowWidth, read.Host.WindowHeight));
    }

    [Fact]
    public void Numbers_are_read_in_the_current_culture_like_the_parser_does()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // Here '.' groups digits and ',' marks the decimals.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The shortcut may decline any of these spellings, but a line it does read must give
            // the parser's result.
            foreach (string line in new[] { "--frame-delta 0,5", "--frame-delta 0.5", "--frames 1.000" })
            {
                string[] args = Split(line);
                if (QuickCommandLine.TryRead(args) is { } quick) Assert.Equal(ReadWithParser(args), Describe(quick));
            }
            // Keeps the loop above from passing on nulls alone: the comma spelling has to be read,
            // and as one half.
            Assert.Equal(0.5f, QuickCommandLine.TryRead(Split("--frame-delta 0,5"))!.Host.FixedDeltaSeconds);
        }
        finally
        {
            // The test thread goes back to a pool, so the culture is restored even after a failed
            // assertion.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The one path with a space is shielded by a control character while the line is cut, so
    /// "--data-dir /tmp/some dir" gives two arguments, not three. An empty line gives no arguments,
    /// where Split alone would give one empty string.
    /// </summary>
    private static string[] Split(string line) =>
        line.Length == 0 ? [] : line.Replace("/tmp/some dir", "/tmp/some\u0001dir", StringComparison.Ordinal)
            .Split(' ').Select(w => w.Replace('\u0001', ' ')).ToArray();

    /// <summary>
    /// Comparing text lets nested host options and lists match by content, and a failure shows the
    /// differing property by name.
    /// </summary>
    private static string ReadWithParser(string[] args) => Describe(Parsed(args));

    private static LaunchOptions Parsed(string[] args)
    {
        LaunchOptions? read = null;
        // The callback stands in for launching the app: it keeps the options and returns 0 as the
        // exit code.
        int exit = Program.Parse(args, options =>
        {
            read = options;
            return 0;
        });
        Assert.Equal(0, exit);
        // Exit code 0 alone does not show that the callback ran, so the captured options are
        // checked as well.
        Assert.NotNull(read);
        return read;
    }

    // Every property, found by reflection so an option added later is compared too.
    private static string Describe(object options) =>
        string.Join("; ", options.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.GetValue(options) switch
        {
            Zorvic.Engine.Raylib.HostOptions host => $"{p.Name}: {{{Describe(host)}}}",
            string text => $"{p.Name}: {text}",
            IEnumerable<string> list => $"{p.Name}: [{string.Join(", ", list)}]",
            var value => $"{p.Name}: {Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null"}",
        }));
}
