using Zorvic.Engine.Services;

namespace Zorvic.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zp-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Absent_keys_read_zero_and_empty_and_values_survive_a_reopen()
    {
        var log = new CapturingLog();
        var store = new FileSettingsStore(FilePath, log);
        Assert.Equal(0, store.GetInt("HighscoreID"));
        Assert.Equal("", store.GetString("SOUNDS"));
        store.SetInt("HighscoreID", 120);
        store.SetString("SOUNDS", "False");
        store.SetString("weird", "quote \" and\nnewline ü");
        store.Flush();

        var again = new FileSettingsStore(FilePath, log);
        Assert.Equal(120, again.GetInt("HighscoreID"));
        Assert.Equal("False", again.GetString("SOUNDS"));
        Assert.Equal("quote \" and\nnewline ü", again.GetString("weird"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Writes_only_when_a_value_changed()
    {
        var store = new FileSettingsStore(FilePath, new CapturingLog());
        store.SetInt("a", 1);
        store.Flush();
        var stamp = File.GetLastWriteTimeUtc(FilePath);
        File.SetLastWriteTimeUtc(FilePath, stamp.AddHours(-1));
        store.SetInt("a", 1); // same value
        store.Flush();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void The_old_file_stays_whole_until_the_new_one_replaces_it()
    {
        var store = new FileSettingsStore(FilePath, new CapturingLog());
        store.SetInt("a", 1);
        store.Flush();
        // A stale temp file from a crash mid-write must not be read as the settings.
        File.WriteAllText(FilePath + ".tmp", "{ half written");
        var reopened = new FileSettingsStore(FilePath, new CapturingLog());
        Assert.Equal(1, reopened.GetInt("a"));
        reopened.SetInt("a", 2);
        reopened.Flush();
        Assert.Equal(2, new FileSettingsStore(FilePath, new CapturingLog()).GetInt("a"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("{\"ints\":{\"a\":1},\"strings\":{\"b\":5}}")]
    public void A_corrupt_file_is_moved_aside_logged_and_play_goes_on_with_defaults(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        var log = new CapturingLog();
        var store = new FileSettingsStore(FilePath, log);
        Assert.Equal(0, store.GetInt("a"));
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("moved to"));
        store.SetInt("a", 4);
        store.Flush();
        Assert.Equal(4, new FileSettingsStore(FilePath, log).GetInt("a"));
    }

    [Fact]
    public void An_int_and_a_string_under_one_key_replace_each_other()
    {
        var store = new MemorySettingsStore();
        store.SetInt("k", 5);
        store.SetString("k", "x");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("x", store.GetString("k"));
    }
}
