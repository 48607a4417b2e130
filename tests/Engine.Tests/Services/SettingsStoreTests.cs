/*
 * Exercises the settings store against real files: its format, delayed and failed writes, damaged
 * content, leftovers of dead processes and several stores sharing one folder. Tests change values
 * through one store, call Flush, and then open another store on the same path to see what really
 * reached the disk. Open records every store so that Dispose can close them before the folder is
 * removed. A capturing log shows whether a problem was reported, and how often. The last test
 * alone uses the in-memory store.
 */
using System.Diagnostics;
using System.Text;
using Zorvic.Engine.Services;

namespace Zorvic.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, so a test can begin without the folder or put a file
    /// in its place.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zp-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<FileSettingsStore> opened = new();
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        // Stores are closed first, so none is still using the folder when it is deleted. The
        // existence check covers tests that end without one.
        foreach (var store in opened) store.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    // Write-behind off (a day's delay) unless a test is about it, so each write is the test's own.
    private FileSettingsStore Open(ILog? log = null, TimeSpan? writeDelay = null)
    {
        // Earlier stores stay open, so a second call acts as another running copy and knows only
        // what has been saved.
        var store = new FileSettingsStore(FilePath, log ?? new CapturingLog(), writeDelay ?? TimeSpan.FromDays(1));
        opened.Add(store);
        return store;
    }

    private void WriteFile(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
    }

    /// <summary>
    /// Throws if the folder does not exist, so call it only after something has created it.
    /// </summary>
    private string[] CorruptCopies() => Directory.GetFiles(dir, "settings.json.corrupt-*");

    private static void AssertQuiet(CapturingLog log) =>
        Assert.True(log.Entries.All(e => e.Level == LogLevel.Info), string.Join("\n", log.Lines));

    [Fact]
    public void Absent_keys_read_zero_and_empty_and_values_survive_a_reopen()
    {
        var log = new CapturingLog();
        var store = Open(log);
        Assert.Equal(0, store.GetInt("HighscoreID"));
        Assert.Equal("", store.GetString("SOUNDS"));
        store.SetInt("HighscoreID", 120);
        store.SetString("SOUNDS", "False");
        // Quotes, a line break and a non-ASCII letter must all survive the escaping in the JSON.
        store.SetString("weird", "quote \" and\nnewline ü");
        store.Flush();

        var again = Open(log);
        Assert.Equal(120, again.GetInt("HighscoreID"));
        Assert.Equal("False", again.GetString("SOUNDS"));
        Assert.Equal("quote \" and\nnewline ü", again.GetString("weird"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        AssertQuiet(log);
    }

    [Fact]
    public void The_file_keeps_its_format()
    {
        var store = Open();
        store.SetString("SOUNDS", "True");
        store.SetInt("b", 2);
        store.SetInt("a", -1);
        store.Flush();
        // Values go in as SOUNDS, b, a but come out with ints first and keys sorted, indented by
        // two spaces and with no newline at the end.
        var expected = "{\n  \"ints\": {\n    \"a\": -1,\n    \"b\": 2\n  },\n  \"strings\": {\n    \"SOUNDS\": \"True\"\n  }\n}";
        Assert.Equal(expected, File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Writes_only_when_a_value_changed()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        var stamp = File.GetLastWriteTimeUtc(FilePath);
        // Moves the file's time back an hour, so that even a rewrite within the same clock tick
        // would show.
        File.SetLastWriteTimeUtc(FilePath, stamp.AddHours(-1));
        store.SetInt("a", 1); // same value
        store.Flush();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void A_change_is_written_behind_within_a_second_several_changes_in_one_write()
    {
        // No Flush is called here: the store has to save by itself after its default delay.
        var store = Open(writeDelay: FileSettingsStore.DefaultWriteDelay);
        var clock = Stopwatch.StartNew();
        // The changes come much faster than the delay, so they must end up in one write that holds
        // the last value, 200.
        for (var i = 1; i <= 200; i++) store.SetInt("STACKS", i);
        while (store.Dirty && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);

        Assert.False(store.Dirty);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"written after {clock.Elapsed}");
        Assert.Equal(1, store.FlushCount);
        Assert.Equal(200, Open().GetInt("STACKS"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_and_a_later_write_stores_them()
    {
        // A folder where the file should be: every rename onto it fails.
        Directory.CreateDirectory(FilePath);
        var log = new CapturingLog();
        var store = Open(log);
        store.SetInt("HighscoreID", 900);
        // This flush and the next both fail, yet the error may be logged just once, and the store
        // has to stay dirty.
        store.Flush();
        store.SetInt("STACKS", 3);
        store.Flush();
        Assert.True(store.Dirty);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Settings could not be saved", StringComparison.Ordinal));

        // This delete is not recursive, so it would throw if a failed write had left anything
        // inside.
        Directory.Delete(FilePath);
        // Nothing was set since the failures; the values are written because the store still
        // counts them as unsaved.
        store.Flush();
        Assert.False(store.Dirty);
        var reopened = Open();
        Assert.Equal(900, reopened.GetInt("HighscoreID"));
        Assert.Equal(3, reopened.GetInt("STACKS"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_named_once_for_all_saves_and_keeps_the_values()
    {
        // The settings' folder is a file: no lock, no temp file can ever be made there.
        File.WriteAllText(dir, "not a folder");
        try
        {
            var log = new CapturingLog();
            var store = Open(log);
            // Three failing saves must give one message, while the latest value can still be read
            // from memory.
            for (var i = 1; i <= 3; i++)
            {
                store.SetInt("STACKS", i);
                store.Flush();
            }
            Assert.True(store.Dirty);
            Assert.Equal(3, store.GetInt("STACKS"));
            var said = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Equal(LogLevel.Error, said.Level);
            Assert.Contains($"the data folder {dir} is a file", said.Text, StringComparison.Ordinal);
        }
        finally
        {
            // Dispose removes only a folder, so the file standing in its place has to be deleted
            // here.
            File.Delete(dir);
        }
    }

    [Fact]
    public void Temp_files_of_dead_writers_are_cleared_and_never_read()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        var dead = DeadProcessId();
        // The number in a temp file's name is the process that wrote it. That process has ended
        // here, so opening the store may delete the file.
        File.WriteAllText($"{FilePath}.{dead}.0123456789abcdef.tmp", "{ half written");
        // This one carries the test's own process id, so it belongs to a live writer and must be
        // left alone.
        var live = $"{FilePath}.{Environment.ProcessId}.fedcba9876543210.tmp";
        File.WriteAllText(live, "{ being written");

        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal([live], Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// Plain text, an empty file, an array at the root, a missing closing brace and a doubled
    /// section. Each makes the whole file unreadable, so even "a" falls back to 0; a doubled key
    /// inside one section is milder and costs only that key.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("{\"ints\":{\"a\":1},\"ints\":{\"a\":2}}")]
    public void A_file_that_cannot_be_read_is_moved_aside_logged_and_play_goes_on_with_defaults(string content)
    {
        WriteFile(content);
        var log = new CapturingLog();
        var store = Open(log);
        Assert.Equal(0, store.GetInt("a"));
        // The bad file is moved, not copied, so its place stays empty until the next save.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(Assert.Single(CorruptCopies())));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("moved to"));
        store.SetInt("a", 4);
        store.Flush();
        Assert.Equal(4, Open(log).GetInt("a"));
    }

    [Fact]
    public void Bytes_that_are_not_text_take_the_same_path()
    {
        Directory.CreateDirectory(dir);
        // Written as raw bytes because WriteFile takes a string, which would always be encoded as
        // valid UTF-8.
        File.WriteAllBytes(FilePath, [0x7B, 0xFF, 0xFE, 0x00, 0x7D]);
        var log = new CapturingLog();
        Open(log);
        Assert.Single(CorruptCopies());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("moved to"));
    }

    /// <summary>
    /// Covers a doubled key, a fraction, text, null, one above the largest int (2147483648), one
    /// below the smallest (-2147483649), and strings of the wrong type. A doubled key is dropped
    /// entirely, neither first nor last winning, even when one of its values is good. HighscoreID
    /// and SOUNDS are sound in each row and must survive.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"totalEnergy\":1,\"totalEnergy\":2,\"HighscoreID\":70},\"strings\":{\"SOUNDS\":\"False\"}}", "totalEnergy")]
    [InlineData("{\"ints\":{\"totalEnergy\":1.5,\"HighscoreID\":70},\"strings\":{\"SOUNDS\":\"False\"}}", "totalEnergy")]
    [InlineData("{\"ints\":{\"totalEnergy\":\"abc\",\"HighscoreID\":70},\"strings\":{\"SOUNDS\":\"False\"}}", "totalEnergy")]
    [InlineData("{\"ints\":{\"totalEnergy\":null,\"HighscoreID\":70},\"strings\":{\"SOUNDS\":\"False\"}}", "totalEnergy")]
    [InlineData("{\"ints\":{\"totalEnergy\":2147483648,\"HighscoreID\":70},\"strings\":{\"SOUNDS\":\"False\"}}", "totalEnergy")]
    [InlineData("{\"ints\":{\"HighscoreID\":70,\"totalEnergy\":-2147483649},\"strings\":{\"SOUNDS\":\"False\",\"FB\":5,\"A1-1\":null}}", "totalEnergy", "FB", "A1-1")]
    [InlineData("{\"ints\":{\"HighscoreID\":70},\"strings\":{\"SOUNDS\":\"False\",\"FB\":{\"x\":1},\"FB\":\"LOG\"}}", "FB")]
    public void Values_that_cannot_be_read_are_left_out_and_every_other_value_is_kept(string content, params string[] unreadable)
    {
        WriteFile(content);
        var log = new CapturingLog();
        var store = Open(log);

        Assert.Equal(70, store.GetInt("HighscoreID"));
        Assert.Equal("False", store.GetString("SOUNDS"));
        foreach (var key in unreadable) Assert.False(store.HasKey(key), key);
        // One warning has to name all the dropped keys, however many there are.
        var warning = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        foreach (var key in unreadable) Assert.Contains("\"" + key + "\"", warning.Text);
        // The file as it was is kept aside; the one in place is clean and reads without a word.
        Assert.Equal(content, File.ReadAllText(Assert.Single(CorruptCopies())));
        var quiet = new CapturingLog();
        var reopened = Open(quiet);
        AssertQuiet(quiet);
        Assert.Equal(70, reopened.GetInt("HighscoreID"));
        Assert.Equal("False", reopened.GetString("SOUNDS"));
        // Still one copy: the reopen found nothing to set aside.
        Assert.Single(CorruptCopies());
    }

    [Fact]
    public void A_section_of_the_wrong_shape_is_left_out_and_the_other_kept()
    {
        WriteFile("{\"ints\":[1,2],\"strings\":{\"SOUNDS\":\"False\"}}");
        var log = new CapturingLog();
        var store = Open(log);
        Assert.Equal("False", store.GetString("SOUNDS"));
        // The warning names the section, since no single key in it could be read.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"ints\""));
        Assert.Single(CorruptCopies());
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_do_not_replace_each_other()
    {
        WriteFile("first broken");
        Open();
        // The first Open moved its file away, so this creates a new one. Both copies are made
        // almost at once, so a name built only from the time to the second could collide.
        WriteFile("second broken");
        Open();
        var copies = CorruptCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["first broken", "second broken"], copies);
    }

    [Fact]
    public void Two_copies_of_the_game_on_one_folder_keep_each_others_changes()
    {
        var first = Open();
        // Opened before the first store writes, so it holds none of that store's changes in
        // memory.
        var second = Open();
        first.SetInt("HighscoreID", 500);
        first.SetInt("CLASSIC", 1);
        first.Flush();
        // The second copy never saw those; its write keeps them, and its own change stands.
        second.SetInt("ZORVIC", 4);
        // Both stores set CLASSIC; the later flush wins, which is why 7 is expected below.
        second.SetInt("CLASSIC", 7);
        second.Flush();
        second.DeleteKey("FB");
        first.SetString("FB", "LOG");
        first.SetString("LanAddress", "127.0.0.2");
        first.Flush();
        // A key the other copy deleted stays deleted.
        var third = Open();
        third.DeleteKey("LanAddress");
        third.Flush();
        // The first store set LanAddress itself earlier. Saving STACKS must write only that change
        // and not bring the deleted key back.
        first.SetInt("STACKS", 12);
        first.Flush();

        var reopened = Open();
        Assert.Equal(500, reopened.GetInt("HighscoreID"));
        Assert.Equal(7, reopened.GetInt("CLASSIC"));
        Assert.Equal(4, reopened.GetInt("ZORVIC"));
        Assert.Equal("LOG", reopened.GetString("FB"));
        Assert.Equal(12, reopened.GetInt("STACKS"));
        Assert.False(reopened.HasKey("LanAddress"));
    }

    [Fact]
    public async Task A_write_waits_for_the_lock_a_live_copy_holds_and_goes_on_when_it_is_released()
    {
        var store = Open();
        store.SetInt("a", 1);
        var lockPath = FilePath + ".lock";
        Task flush;
        // An exclusive open on the lock file plays the part of another copy in the middle of a
        // save.
        using (var held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Flush blocks while it waits for the lock, so it runs on another thread and this one
            // stays free to release it.
            flush = Task.Run(store.Flush);
            // Gives the flush time to reach the lock; after that it must be neither finished nor
            // have written the file.
            await Task.Delay(300);
            Assert.False(flush.IsCompleted);
            Assert.False(File.Exists(FilePath));
        }
        await flush.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(1, Open().GetInt("a"));
        // Released, the lock file holds no owner.
        Assert.Equal("", File.ReadAllText(lockPath));
    }

    [Fact]
    public void A_lock_left_by_a_dead_copy_is_taken_over_at_once()
    {
        Directory.CreateDirectory(dir);
        // Only the text of the lock is left, with no open handle behind it, and the process it
        // names has ended.
        File.WriteAllText(FilePath + ".lock", DeadProcessId() + "\n");
        var log = new CapturingLog();
        var store = Open(log);
        store.SetInt("a", 1);
        var clock = Stopwatch.StartNew();
        store.Flush();
        // The limit separates taking the lock over from waiting for an owner that will never
        // release it.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        Assert.Equal(1, Open().GetInt("a"));
        AssertQuiet(log);
    }

    [Fact]
    public void A_lock_held_past_the_wait_does_not_cost_the_save()
    {
        var log = new CapturingLog();
        var store = Open(log);
        store.SetInt("a", 1);
        // Flush runs on the thread that holds the lock, so it cannot be released in time. The
        // store has to give up waiting, warn and save anyway.
        using (new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            store.Flush();
        Assert.False(store.Dirty);
        Assert.Equal(1, Open().GetInt("a"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("going on without it"));
    }

    [Fact]
    public void An_int_and_a_string_under_one_key_replace_each_other()
    {
        var store = new MemorySettingsStore();
        store.SetInt("k", 5);
        store.SetString("k", "x");
        // A key has one value of one type: setting the string removed the 5, so the int reads as
        // absent.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("x", store.GetString("k"));
    }

    /// <summary>
    /// Starts a command that exits at once and waits for it, so the id returned belongs to a
    /// process that has already ended. It needs a "true" command on the path.
    /// </summary>
    internal static int DeadProcessId()
    {
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        return gone.Id;
    }
}
