using System.Text;

namespace Zorvic.Engine.Services;

/// <summary>
/// Appends log lines to a file (with UTC times) and shows those at or above a level on the console.
/// The same line repeated within a second is written <see cref="MaxRepeatsPerSecond"/> times, then
/// counted, and the count follows as one "… (repeated N times)" line (with the first line written
/// after that second, or at the close). The file is moved to
/// "NAME.1" (one old copy kept) once it reaches <see cref="DefaultMaxFileBytes"/>.
/// Safe to call from any thread.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    /// <summary>Size at which the log file is rotated.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;
    /// <summary>How often one line is written within a second before further copies are only counted.</summary>
    public const int MaxRepeatsPerSecond = 5;
    // Another copy of the game may rotate the shared file: the path is looked at again this often.
    private const long RecheckBytes = 64 * 1024;
    private const int MaxTrackedLines = 512;

    private readonly object gate = new();
    private readonly string? path;
    private readonly LogLevel consoleLevel;
    private readonly long maxFileBytes;
    private readonly TimeProvider clock;
    private readonly TextWriter consoleOut;
    private readonly TextWriter consoleError;
    private readonly Dictionary<(LogLevel, string), Repeats> recent = new();
    private readonly List<(LogLevel, string)> expired = new();
    private StreamWriter? file;
    private long fileBytes;
    private long bytesSinceCheck;
    private long rotateAt;
    private long lastSweep;
    private bool disposed;

    /// <param name="path">The log file; null logs to the console only.</param>
    /// <param name="consoleLevel">The lowest level shown on the console; null shows nothing there.</param>
    /// <param name="maxFileBytes">Size at which the file is rotated.</param>
    /// <param name="clock">Times the lines and the repeat windows; the system clock by default.</param>
    /// <param name="consoleOut">Where info lines go (standard output by default).</param>
    /// <param name="consoleError">Where warnings and errors go (standard error by default).</param>
    public ConsoleFileLog(string? path, LogLevel? consoleLevel = LogLevel.Warning, long maxFileBytes = DefaultMaxFileBytes,
        TimeProvider? clock = null, TextWriter? consoleOut = null, TextWriter? consoleError = null)
    {
        this.path = path is null ? null : Path.GetFullPath(path);
        this.consoleLevel = consoleLevel ?? (LogLevel)int.MaxValue;
        this.maxFileBytes = Math.Max(1024, maxFileBytes);
        this.clock = clock ?? TimeProvider.System;
        this.consoleOut = consoleOut ?? Console.Out;
        this.consoleError = consoleError ?? Console.Error;
        lastSweep = this.clock.GetTimestamp();
        if (this.path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
            OpenFile();
            if (fileBytes >= this.maxFileBytes) CheckSize();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.consoleError.WriteLine($"Log file {path} cannot be opened ({e.Message}); logging to the console only");
        }
    }

    public void Write(string line) => Emit(LogLevel.Info, line);
    public void Warning(string line) => Emit(LogLevel.Warning, line);
    public void Error(string line) => Emit(LogLevel.Error, line);

    private void Emit(LogLevel level, string line)
    {
        lock (gate)
        {
            if (disposed) return;
            var now = clock.GetTimestamp();
            if (clock.GetElapsedTime(lastSweep, now) >= TimeSpan.FromSeconds(1)) Sweep(now);
            if (recent.TryGetValue((level, line), out var repeats))
            {
                if (clock.GetElapsedTime(repeats.Since, now) < TimeSpan.FromSeconds(1))
                {
                    if (++repeats.Count > MaxRepeatsPerSecond)
                    {
                        repeats.Suppressed++;
                        return;
                    }
                }
                else
                {
                    WriteSuppressed(level, line, repeats);
                    repeats.Since = now;
                    repeats.Count = 1;
                }
            }
            else if (recent.Count < MaxTrackedLines)
            {
                recent.Add((level, line), new Repeats { Since = now, Count = 1 });
            }
            Put(level, line);
        }
    }

    /// <summary>Ends the windows that are over: their counts are written, their entries dropped.</summary>
    private void Sweep(long now)
    {
        lastSweep = now;
        foreach (var (key, repeats) in recent)
            if (clock.GetElapsedTime(repeats.Since, now) >= TimeSpan.FromSeconds(1)) expired.Add(key);
        foreach (var key in expired)
        {
            WriteSuppressed(key.Item1, key.Item2, recent[key]);
            recent.Remove(key);
        }
        expired.Clear();
    }

    private void WriteSuppressed(LogLevel level, string line, Repeats repeats)
    {
        if (repeats.Suppressed == 0) return;
        Put(level, $"{line} (repeated {repeats.Suppressed} times)");
        repeats.Suppressed = 0;
    }

    private void Put(LogLevel level, string line)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        if (level >= consoleLevel)
        {
            if (level == LogLevel.Info) consoleOut.WriteLine(line);
            else consoleError.WriteLine(prefix + line);
        }
        if (file is null) return;
        try
        {
            var text = $"{clock.GetUtcNow().UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{line}";
            file.WriteLine(text);
            var bytes = Encoding.UTF8.GetByteCount(text) + 1;
            fileBytes += bytes;
            bytesSinceCheck += bytes;
            if (fileBytes >= rotateAt || bytesSinceCheck >= RecheckBytes) CheckSize();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game; the console still has the line.
        }
    }

    /// <summary>Reopens the file by its path (another copy of the game may have rotated it) and
    /// rotates it when it is full.</summary>
    private void CheckSize()
    {
        bytesSinceCheck = 0;
        CloseFile();
        var rotated = true;
        try
        {
            if (new FileInfo(path!).Length >= maxFileBytes) File.Move(path!, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not rotated this time: the lines still go on, and a later check tries again.
            rotated = false;
        }
        OpenFile();
        if (!rotated) rotateAt = fileBytes + RecheckBytes;
    }

    private void OpenFile()
    {
        // Unbuffered (the writer flushes every line anyway): a line that a full disk refused is not
        // tried again, and fails again, when the file is closed.
        var stream = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        fileBytes = stream.Length;
        rotateAt = maxFileBytes;
        file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Writes the counts still pending and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            foreach (var (key, repeats) in recent) WriteSuppressed(key.Item1, key.Item2, repeats);
            recent.Clear();
            disposed = true;
            CloseFile();
        }
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What the disk refused is lost either way; closing must not end the game.
        }
        file = null;
    }

    private sealed class Repeats
    {
        public long Since;
        public int Count;
        public int Suppressed;
    }
}
