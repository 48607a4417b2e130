/*
 * Checks a log that writes to a console and to a size-limited file: its throttling of repeated
 * lines, its rotation to a single ".1" copy and its split by level. Each test works in its own
 * temp folder and opens logs through Open, which hands them the shared clock and the two string
 * writers in place of the real console. Most tests close the log before reading the file, because
 * closing writes out the repeat counts still pending. Time moves only when a test advances the
 * clock, so the one-second window does not depend on how fast the test runs.
 */
using System.Globalization;
using Zorvic.Engine.Services;

namespace Zorvic.Engine.Tests.Services;

public sealed class ConsoleFileLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("zp-log-").FullName;
    private readonly SteppedClock clock = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();
    private string LogPath => Path.Combine(dir, "log.txt");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Calling this twice in a test gives two logs on the same file, as two running copies would
    /// have.
    /// </summary>
    private ConsoleFileLog Open(LogLevel? consoleLevel = LogLevel.Warning, long maxBytes = ConsoleFileLog.DefaultMaxFileBytes) =>
        new(LogPath, consoleLevel, maxBytes, clock, stdout, stderr);

    // The lines without their time stamps.
    private string[] FileLines(string? path = null) =>
        File.ReadAllLines(path ?? LogPath).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    [Fact]
    public void A_line_repeated_within_a_second_is_written_a_few_times_then_counted()
    {
        using (var log = Open())
        {
            for (var i = 0; i < 1000; i++)
            {
                log.Write("PING");
                // These lines all differ, so none may be held back even though they fall between
                // the throttled ones.
                if (i % 100 == 0) log.Write("combo " + i);
            }
            clock.Advance(TimeSpan.FromSeconds(0.5));
            log.Write("PING");
            // Makes 1.1 seconds since the first PING, which ends its window; the PING at 0.5
            // seconds still fell inside and was only counted.
            clock.Advance(TimeSpan.FromSeconds(0.6));
            log.Write("FbLogout");
            log.Write("PING");
            for (var i = 0; i < 10; i++) log.Warning("no answer");
        }

        var lines = FileLines();
        var ping = Enumerable.Repeat("PING", ConsoleFileLog.MaxRepeatsPerSecond);
        var combos = Enumerable.Range(0, 10).Select(i => "combo " + (i * 100));
        // Stops at the first summary, because the PING written afresh after it would otherwise be
        // counted as well.
        Assert.Equal(ping.Count(), lines.TakeWhile(l => !l.Contains("repeated")).Count(l => l == "PING"));
        Assert.Equal(combos, lines.Where(l => l.StartsWith("combo", StringComparison.Ordinal)));
        // 1001 is the 1000 from the loop plus the one at half a second; those written out are
        // taken off.
        var summary = Array.IndexOf(lines, $"PING (repeated {1001 - ConsoleFileLog.MaxRepeatsPerSecond} times)");
        Assert.True(summary > 0, string.Join("\n", lines));
        // The summary comes when the second is over, before the next lines; then the line is written afresh.
        Assert.Equal(["FbLogout", "PING"], lines[(summary + 1)..(summary + 3)]);
        Assert.Equal(ConsoleFileLog.MaxRepeatsPerSecond, lines.Count(l => l == "warning: no answer"));
        // What was still counted when the log closed is written at the close.
        Assert.Equal($"warning: no answer (repeated {10 - ConsoleFileLog.MaxRepeatsPerSecond} times)", lines[^1]);
    }

    [Fact]
    public void The_file_is_rotated_at_its_limit_keeping_one_old_copy()
    {
        const long limit = 8 * 1024;
        using (var log = Open(maxBytes: limit))
        {
            // Each line has at least 51 characters, so 2000 of them pass 100 KB and turn the 8 KB
            // file many times over. Five-digit padding keeps the number at a fixed place for the
            // parse below.
            for (var i = 0; i < 2000; i++) log.Write($"line {i:D5} " + new string('.', 40));
        }

        // The 200 bytes leave room for a line that crosses the limit.
        Assert.True(new FileInfo(LogPath).Length <= limit + 200, $"log.txt is {new FileInfo(LogPath).Length} bytes");
        Assert.True(new FileInfo(LogPath + ".1").Length <= limit + 200);
        // The exact listing also rules out a second old copy or any leftover file.
        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(dir).Order(StringComparer.Ordinal));
        // Nothing lost across the turn: the old copy ends where the new file begins.
        var old = FileLines(LogPath + ".1");
        var now = FileLines();
        Assert.StartsWith("line 01999", now[^1]);
        // Takes the five digits after "line ": an old copy ending in 01850 must be followed by
        // 01851.
        var lastOld = int.Parse(old[^1].AsSpan(5, 5), CultureInfo.InvariantCulture);
        Assert.StartsWith($"line {lastOld + 1:D5}", now[0]);
    }

    [Fact]
    public void A_full_file_from_an_earlier_run_is_rotated_at_start()
    {
        File.WriteAllText(LogPath, new string('x', 5000) + "\n");
        // The file already holds 5001 bytes, over the 4096 limit, so it must move aside whole
        // before "fresh" is written.
        using (var log = Open(maxBytes: 4096)) log.Write("fresh");
        Assert.Equal(["fresh"], FileLines());
        Assert.Equal(5001, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void A_second_copy_writing_the_same_file_follows_a_rotation_the_first_made()
    {
        const long limit = 16 * 1024;
        using var first = Open(maxBytes: limit);
        using var second = Open(maxBytes: limit);
        second.Write("second starts");
        // About 50 characters a line makes some 20 KB, enough for the first log to pass 16 KB and
        // rotate while the second still has the file open.
        for (var i = 0; i < 400; i++) first.Write($"first {i} " + new string('.', 40));
        Assert.True(File.Exists(LogPath + ".1"));
        for (var i = 0; i < 400; i++) second.Write($"second {i} " + new string('.', 40));
        // Had the second log gone on writing to the renamed file, its last line would be in the
        // ".1" copy instead.
        Assert.StartsWith("second 399", FileLines()[^1]);
        Assert.True(new FileInfo(LogPath + ".1").Length <= 2 * limit + 200);
    }

    [Fact]
    public void The_console_shows_warnings_and_errors_and_the_file_keeps_every_line()
    {
        using (var log = Open())
        {
            log.Write("3");
            log.Write("True");
            log.Warning("slow");
            log.Error("broken");
        }
        // At the default Warning level plain lines reach only the file, and warnings and errors go
        // to stderr.
        Assert.Equal("", stdout.ToString());
        Assert.Equal("warning: slow\nerror: broken\n", stderr.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(["3", "True", "warning: slow", "error: broken"], FileLines());
    }

    [Fact]
    public void At_info_level_the_console_shows_every_line()
    {
        using (var log = Open(LogLevel.Info))
        {
            log.Write("FbLogout");
            log.Warning("slow");
        }
        Assert.Equal("FbLogout\n", stdout.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("warning: slow\n", stderr.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Moves the monotonic timestamp and the wall clock together, so intervals and line stamps
    /// agree.
    /// </summary>
    private sealed class SteppedClock : TimeProvider
    {
        private long ticks;
        private DateTimeOffset now = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

        /// <summary>
        /// Matches the TimeSpan tick, so Advance can add by.Ticks unscaled: half a second is
        /// 5,000,000.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => ticks;
        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by)
        {
            ticks += by.Ticks;
            now += by;
        }
    }
}
