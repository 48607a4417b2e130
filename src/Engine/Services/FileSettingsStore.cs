using System.Diagnostics;
using System.Globalization;

namespace Zorvic.Engine.Services;

/// <summary>
/// The settings store as a JSON file. A change is written behind the game's back within
/// <see cref="DefaultWriteDelay"/> (on a pool thread, several changes in one write), and at every
/// <see cref="MemorySettingsStore.Flush"/>. Each write goes to a temp file of its own, is flushed to
/// disk and renamed over the old file, under a lock file, so copies of the game sharing one folder
/// never leave an empty or half-written file; each write keeps what another copy stored for the
/// keys this one did not change. A file that cannot be read is moved aside and play goes on with
/// defaults; values that cannot be read are left out, the rest kept, the file as it was set aside.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore, IDisposable
{
    /// <summary>How long a change waits for others to join it in one write.</summary>
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);
    private const string TempSuffix = ".tmp";

    private readonly string path;
    private readonly string lockPath;
    private readonly ILog log;
    private readonly TimeSpan writeDelay;
    private readonly object timerGate = new();
    private readonly Timer timer;
    private bool disposed;
    // A file that could be neither read nor moved aside is never written over.
    private bool keepOffFile;
    private bool failing;
    private bool lockUnavailable;

    /// <param name="writeDelay">How long a change waits before it is written; <see cref="DefaultWriteDelay"/> by default.</param>
    public FileSettingsStore(string path, ILog log, TimeSpan? writeDelay = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        this.path = Path.GetFullPath(path);
        lockPath = this.path + ".lock";
        this.log = log;
        this.writeDelay = writeDelay ?? DefaultWriteDelay;
        timer = new Timer(static state => ((FileSettingsStore)state!).WriteBehind(), this, Timeout.Infinite, Timeout.Infinite);
        using var held = TakeLock();
        RemoveStaleTempFiles();
        var content = ReadCurrent(out var setAside);
        if (content is null) return;
        Load(content.Ints, content.Strings);
        // Rewrite at once without what could not be read, so the next start finds a clean file.
        if (setAside && !Write(SettingsJson.Render(content.Ints, content.Strings))) MarkAllChanged();
    }

    public string FilePath => path;

    /// <summary>Stops the write-behind and writes what is still pending.</summary>
    public void Dispose()
    {
        lock (timerGate)
        {
            if (disposed) return;
            disposed = true;
            timer.Dispose();
        }
        Flush();
    }

    protected override void OnChanged() => Schedule(writeDelay);

    protected override bool Persist(SettingsSnapshot snapshot)
    {
        if (keepOffFile) return true;
        using var held = TakeLock();
        var ints = new Dictionary<string, int>(snapshot.Ints, StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(snapshot.Strings, StringComparer.Ordinal);
        // The file as it is now stands for every key this copy did not change: another copy of the
        // game may have set or deleted it since. Without a readable file, this copy's values stand.
        if (ReadCurrent(out _) is { } stored)
        {
            var mine = new HashSet<string>(snapshot.ChangedKeys, StringComparer.Ordinal);
            var unreadable = new HashSet<string>(stored.Unreadable, StringComparer.Ordinal);
            foreach (var key in snapshot.Ints.Keys)
                if (!mine.Contains(key) && !unreadable.Contains(key)) ints.Remove(key);
            foreach (var key in snapshot.Strings.Keys)
                if (!mine.Contains(key) && !unreadable.Contains(key)) strings.Remove(key);
            foreach (var (key, value) in stored.Ints)
                if (!mine.Contains(key)) ints[key] = value;
            foreach (var (key, value) in stored.Strings)
                if (!mine.Contains(key)) strings[key] = value;
        }
        if (keepOffFile) return true;
        return Write(SettingsJson.Render(ints, strings));
    }

    private void Schedule(TimeSpan delay)
    {
        lock (timerGate)
            if (!disposed) timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private void WriteBehind()
    {
        try
        {
            Flush();
        }
        catch (Exception e)
        {
            log.Error($"Saving the settings failed: {e}");
        }
        if (Dirty) Schedule(RetryDelay);
    }

    private SettingsFileLock? TakeLock()
    {
        try
        {
            var held = SettingsFileLock.Acquire(lockPath, LockWait);
            lockUnavailable = false;
            if (held is null)
                log.Warning($"Another copy of the game has held {lockPath} for {LockWait.TotalSeconds:0} s; going on without it");
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The same cause (a read-only or full disk, a file for a folder) fails the write too,
            // which tells the player; the lock's part goes to the log once per spell.
            if (!lockUnavailable) log.Write($"The settings lock {lockPath} cannot be taken ({Reason(e)}); going on without it");
            lockUnavailable = true;
            return null;
        }
    }

    /// <summary>What is wrong, said of the data folder where the cause is the folder's: not a folder
    /// at all, a read-only or full disk, no right to write; else the system's own words.</summary>
    private string Reason(Exception e)
    {
        var dir = Path.GetDirectoryName(path)!;
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (File.Exists(d)) return d == dir ? $"the data folder {dir} is a file" : $"{d}, on the way to the data folder {dir}, is a file";
        return e switch
        {
            UnauthorizedAccessException => $"the data folder {dir} may not be written ({e.Message})",
            IOException { HResult: ReadOnlyDisk } => $"the data folder {dir} is on a read-only disk",
            IOException { HResult: DiskFull } => $"the disk of the data folder {dir} is full",
            _ => e.Message,
        };
    }

    // The errno values that .NET on Linux gives as the HResult of these IOExceptions.
    private const int DiskFull = 28;
    private const int ReadOnlyDisk = 30;

    /// <summary>The file's readable values, or null when there is no file or nothing in it could be
    /// read. Whatever could not be read is set aside first (<paramref name="setAside"/>).</summary>
    private SettingsFileContent? ReadCurrent(out bool setAside)
    {
        setAside = false;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return null;
        }
        if (!SettingsJson.TryRead(bytes, out var content, out var problem))
        {
            MoveAside(problem);
            return null;
        }
        if (content.Unreadable.Count == 0) return content;
        var keys = string.Join(", ", content.Unreadable.Select(k => "\"" + k + "\""));
        if (CorruptCopy(copy: true) is { } aside)
        {
            setAside = true;
            log.Warning($"Settings file {path}: the values of {keys} could not be read and are left out; the other values are kept, the file as it was is in {aside}");
        }
        else
        {
            keepOffFile = true;
            log.Error($"Settings file {path}: the values of {keys} could not be read and the file could not be copied aside; it is left as it is and changes are not saved");
        }
        return content;
    }

    private void MoveAside(string problem)
    {
        if (CorruptCopy(copy: false) is { } aside)
        {
            log.Warning($"Settings file {path} could not be read ({problem}); moved to {aside}, starting with defaults");
            return;
        }
        keepOffFile = true;
        log.Error($"Settings file {path} could not be read ({problem}) nor moved aside; starting with defaults, changes are not saved");
    }

    /// <summary>Copies or moves the file to a name of its own (settings.json.corrupt-UTC time[-n]); null when it could not.</summary>
    private string? CorruptCopy(bool copy)
    {
        var stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n <= 100; n++)
        {
            var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (FileNotFoundException)
            {
                return null;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken a moment ago by another copy of the game: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Settings file {path} cannot be set aside as {aside}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private bool Write(byte[] json)
    {
        // A temp file per write: two copies of the game can never rename each other's half-written one.
        var temp = string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            if (failing) log.Write($"Settings are saved to {path} again");
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Keep playing; the values stay in memory and a later write tries again. Said once per spell of failures.
            if (!failing) log.Error($"Settings could not be saved to {path}: {Reason(e)}; play goes on, and changes are kept until the game ends");
            failing = true;
            return false;
        }
    }

    /// <summary>Temp files left by copies of the game that were killed mid-write.</summary>
    private void RemoveStaleTempFiles()
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir)) return;
        var prefix = Path.GetFileName(path) + ".";
        string[] temps;
        try
        {
            temps = Directory.GetFiles(dir, prefix + "*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var temp in temps)
        {
            var middle = Path.GetFileName(temp)[prefix.Length..^TempSuffix.Length];
            var dot = middle.IndexOf('.');
            if (dot <= 0 || !int.TryParse(middle.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (!IsRunning(pid)) TryDelete(temp);
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed at a later start.
        }
    }
}
