namespace Zorvic.Engine.Services;

/// <summary>Writes log lines to the console and, when a path is given, appends them to a log file.</summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly bool console;

    public ConsoleFileLog(string? path, bool console = true)
    {
        this.console = console;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} cannot be opened ({e.Message}); logging to the console only");
        }
    }

    public void Write(string line) => Emit("", line);
    public void Warning(string line) => Emit("warning: ", line);
    public void Error(string line) => Emit("error: ", line);

    private void Emit(string prefix, string line)
    {
        lock (gate)
        {
            if (console)
            {
                if (prefix.Length == 0) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(prefix + line);
            }
            try
            {
                file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{line}");
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the line.
            }
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
