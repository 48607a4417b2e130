namespace Zorvic.EndToEnd.Tests;

/// <summary>The app without a window: its command line, the headless loop and its data folder.</summary>
public sealed class AppCommandLineTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string dir = Directory.CreateTempSubdirectory("app-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Headless_600_frames_run_ten_game_seconds_and_exit_0()
    {
        AppRunResult run = AppRunner.Run(["--headless", "--frames", "600", "--data-dir", dir], Limit);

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
        const string damaged = "{\"ints\":{\"totalEnergy\":1,\"totalEnergy\":2,\"HighscoreID\":321}}";
        File.WriteAllText(settings, damaged);

        AppRunResult run = AppRunner.Run(["--headless", "--frames", "5", "--data-dir", dir], Limit);

        Assert.True(run.ExitCode == 0, run.Transcript);
        Assert.Contains("\"totalEnergy\"", run.StdErr, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"))));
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
        Assert.Matches(@"^\d+\.\d+\.\d+(\+[0-9a-f]{40})?$", printed);
        Assert.Equal(Zorvic.Pancake.Services.GameVersion.Full, printed);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "0" }, "--frames must be at least 1")]
    [InlineData(new[] { "--headless", "--frames", "many" }, "many")]
    [InlineData(new[] { "--headless", "--frames", "5", "--frame-delta", "-1" }, "--frame-delta")]
    [InlineData(new[] { "--headless", "--frames", "5", "--scene", "Nowhere" }, "Unknown scene 'Nowhere'. Scenes: ")]
    public void Bad_arguments_fail_with_a_reason_and_start_nothing(string[] arguments, string reason)
    {
        AppRunResult run = AppRunner.Run([.. arguments, "--data-dir", dir], Limit);

        Assert.True(run.ExitCode != 0, run.Transcript);
        Assert.Contains(reason, run.StdErr + run.StdOut, StringComparison.Ordinal);
        string log = Path.Combine(dir, "log.txt");
        Assert.DoesNotContain("Headless run ended", File.Exists(log) ? File.ReadAllText(log) : "", StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_how_to_run_instead()
    {
        AppRunResult run = AppRunner.Run(["--frames", "1", "--data-dir", dir], Limit, display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("xvfb-run -a", run.StdErr, StringComparison.Ordinal);
    }
}
