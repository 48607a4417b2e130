/*
 * Runs the built game as a child process through AppRunner and judges it from outside, by its exit
 * code, its two output streams and the files it leaves in a data folder. The cases cover a bounded
 * headless run, console verbosity, recovery from a damaged settings file, the help and version
 * output, rejected option values and a start without a display. The exit codes told apart are 0
 * for success, 1 for a bad option value and 2 for a missing display.
 */
namespace Zorvic.EndToEnd.Tests;

/// <summary>The app without a window: its command line, the headless loop and its data folder.</summary>
public sealed class AppCommandLineTests : IDisposable
{
    /// <summary>
    /// Wall-clock limit for one child run. When it passes, AppRunner kills the process tree and
    /// reports exit code -1, so a hang fails the exit code checks below.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no run
    /// sees the settings or log of another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("app-cli-").FullName;

    /// <summary>
    /// AppRunner.Run returns only after the child has ended or been killed, so the app no longer
    /// holds files here when the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Headless_600_frames_run_ten_game_seconds_and_exit_0()
    {
        // 600 frames giving 10.00 s means a step of 1/60 s per frame, counted in game time and not
        // by how long the run really takes.
        AppRunResult run = AppRunner.Run(["--headless", "--frames", "600", "--data-dir", dir], Limit);

        // Assert.True with the transcript, rather than Assert.Equal, puts both output streams into
        // the failure message.
        Assert.True(run.ExitCode == 0, run.Transcript);
        string log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("Headless run ended: 600 frames, 10.00 s of game time", log, StringComparison.Ordinal);
        // The game's info lines stay in the log; the console is for warnings and errors.
        Assert.DoesNotContain("Headless run ended", run.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("Zorvic Pancake: scene", run.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void With_verbose_the_console_shows_every_line_the_log_gets()
    {
        AppRunResult run = AppRunner.Run(["--headless", "--frames", "5", "--verbose", "--data-dir", dir], Limit);

        Assert.True(run.ExitCode == 0, run.Transcript);
        Assert.Contains("Zorvic Pancake: scene", run.StdOut, StringComparison.Ordinal);
        Assert.Contains("Headless run ended: 5 frames", run.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_with_a_repeated_key_is_set_aside_and_the_game_starts_keeping_the_rest()
    {
        string settings = Path.Combine(dir, "settings.json");
        // The JSON names totalEnergy twice, with 1 and 2, while HighscoreID appears once; its 321
        // is the value that has to survive.
        const string damaged = "{\"ints\":{\"totalEnergy\":1,\"totalEnergy\":2,\"HighscoreID\":321}}";
        File.WriteAllText(settings, damaged);

        AppRunResult run = AppRunner.Run(["--headless", "--frames", "5", "--data-dir", dir], Limit);

        Assert.True(run.ExitCode == 0, run.Transcript);
        // The warning on the error stream has to name the key that was repeated.
        Assert.Contains("\"totalEnergy\"", run.StdErr, StringComparison.Ordinal);
        // Assert.Single demands exactly one set-aside copy, and its text must equal the damaged
        // input unchanged.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"))));
        // The space after the colon matters: the damaged text has none there, so a match shows
        // that settings.json was written anew with the value kept.
        Assert.Contains("\"HighscoreID\": 321", File.ReadAllText(settings), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        AppRunResult run = AppRunner.Run(["--help"], Limit);

        Assert.True(run.ExitCode == 0, run.Transcript);
        foreach (string option in new[] { "--scene", "--headless", "--frames", "--screenshot", "--seed", "--data-dir", "--lan-address", "--print-first-frame", "--verbose" })
            Assert.Contains(option, run.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_projects_version_and_the_commit_the_menu_shows()
    {
        AppRunResult run = AppRunner.Run(["--version"], Limit);

        Assert.True(run.ExitCode == 0, run.Transcript);
        string printed = run.StdOut.Trim();
        // Three numeric parts, optionally followed by a plus sign and a full 40-digit lowercase
        // hex commit hash.
        Assert.Matches(@"^\d+\.\d+\.\d+(\+[0-9a-f]{40})?$", printed);
        // The expected text is read inside the test process and the printed one comes from the
        // child, so both must be builds of the same version.
        Assert.Equal(Zorvic.Pancake.Services.GameVersion.Full, printed);
    }

    // The value given, and what the message must name: the option, what it takes, an example.
    [Theory]
    [InlineData(new[] { "--server-port", "abc" }, "--server-port takes a UDP port number from 1 to 65535, for example --server-port 3310 (not \"abc\")")]
    [InlineData(new[] { "--server-port", "4300.5" }, "--server-port takes a UDP port number from 1 to 65535, for example --server-port 3310 (not \"4300.5\")")]
    [InlineData(new[] { "--server-port", "99999999999999999999" }, "--server-port takes a UDP port number")]
    [InlineData(new[] { "--server-port", "0" }, "--server-port takes a UDP port number")]
    [InlineData(new[] { "--frames", "abc" }, "--frames takes a whole number of frames from 1 to 2147483647, for example --frames 600 (not \"abc\")")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames takes a whole number of frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number of frames")]
    [InlineData(new[] { "--frames", "5", "--frame-delta", "abc" }, "--frame-delta takes a number of seconds above 0 and at most 1, for example --frame-delta 0.0166667 (not \"abc\")")]
    [InlineData(new[] { "--frames", "5", "--frame-delta", "-1" }, "--frame-delta takes a number of seconds")]
    [InlineData(new[] { "--frames", "5", "--autoplay-leave-after", "soon" }, "--autoplay-leave-after takes a number of seconds from 0 to 86400, for example --autoplay-leave-after 30 (not \"soon\")")]
    [InlineData(new[] { "--frames", "5", "--seed", "abc" }, "--seed takes a whole number from -2147483648 to 2147483647, for example --seed 42 (not \"abc\")")]
    [InlineData(new[] { "--frames", "5", "--window-size", "3" }, "--window-size takes a width and a height in pixels, each from 100 to 8192, for example --window-size 540x960")]
    [InlineData(new[] { "--frames", "5", "--window-size", "540x0" }, "--window-size takes a width and a height in pixels, each from 100 to 8192, for example --window-size 540x960 (not \"540x0\")")]
    [InlineData(new[] { "--frames", "5", "--window-size", "widex960" }, "--window-size takes a width and a height in pixels")]
    [InlineData(new[] { "--frames", "5", "--lan-address", "0.0.0.0" }, "--lan-address takes this machine's own IPv4 address on the local network, for example --lan-address 192.168.1.20 (not \"0.0.0.0\")")]
    [InlineData(new[] { "--frames", "5", "--lan-address", "224.0.0.1" }, "--lan-address takes this machine's own IPv4 address")]
    [InlineData(new[] { "--frames", "5", "--seed" }, "--seed takes a whole number")]
    [InlineData(new[] { "--frames", "5", "--scene", "Nowhere" }, "Unknown scene 'Nowhere'. Scenes: ")]
    public void A_bad_option_value_says_what_the_option_takes_and_exits_1_without_a_stack_trace(string[] arguments, string reason)
    {
        // The data folder option comes last, so the row ending in a bare "--seed" reaches the app
        // as "--seed --data-dir ...": the value is missing although another argument follows.
        AppRunResult run = AppRunner.Run(["--headless", .. arguments, "--data-dir", dir], Limit);

        Assert.True(run.ExitCode == 1, run.Transcript);
        Assert.Contains(reason, run.StdErr, StringComparison.Ordinal);
        // These texts mark a raw .NET exception report; both streams are searched, since a trace
        // on either would reach the player.
        foreach (string noise in new[] { "Unhandled exception", "   at ", "System.", "Description:" })
            Assert.DoesNotContain(noise, run.StdErr + run.StdOut, StringComparison.Ordinal);
        string log = Path.Combine(dir, "log.txt");
        // A rejected command line may leave no log at all, which counts as empty text here; if
        // there is one, it must not show a finished run.
        Assert.DoesNotContain("Headless run ended", File.Exists(log) ? File.ReadAllText(log) : "", StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_how_to_run_instead()
    {
        // Leaving out --headless selects the window mode, and the null display makes AppRunner
        // remove DISPLAY from the child's environment, so the result is the same on a developer's
        // desktop.
        AppRunResult run = AppRunner.Run(["--frames", "1", "--data-dir", dir], Limit, display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("xvfb-run -a", run.StdErr, StringComparison.Ordinal);
    }
}
