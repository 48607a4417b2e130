/*
 * Stores each line with its level in one list, then passes it on to the echo log if there is one.
 * The three write methods meet in Add, and all access to the list locks it, so threads may log
 * while a test reads.
 */
namespace Zorvic.Engine.Services;

/// <summary>Keeps every line in memory so tests can assert on them; optionally echoes to another log.</summary>
public sealed class CapturingLog : ILog
{
    private readonly List<LogEntry> entries = new();
    private readonly ILog? echo;

    public CapturingLog(ILog? echo = null) => this.echo = echo;

    public IReadOnlyList<LogEntry> Entries
    {
        // A copy, so lines logged later do not show up in it.
        get { lock (entries) return entries.ToArray(); }
    }

    /// <summary>The texts of all lines in order, whatever their level.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (entries) return entries.Select(e => e.Text).ToArray(); }
    }

    public bool Contains(string text)
    {
        // Compares whole lines exactly; part of a line does not match.
        lock (entries) return entries.Exists(e => e.Text == text);
    }

    public int Count(string text)
    {
        lock (entries) return entries.Count(e => e.Text == text);
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    public void Write(string line) => Add(LogLevel.Info, line);
    public void Warning(string line) => Add(LogLevel.Warning, line);
    public void Error(string line) => Add(LogLevel.Error, line);

    private void Add(LogLevel level, string line)
    {
        lock (entries) entries.Add(new LogEntry(level, line));
        // Runs after the lock is released, so a slow echo does not block readers.
        switch (level)
        {
            case LogLevel.Warning: echo?.Warning(line); break;
            case LogLevel.Error: echo?.Error(line); break;
            default: echo?.Write(line); break;
        }
    }
}
