using Zorvic.Engine.Services;

namespace Zorvic.Screenshots;

/// <summary>Keeps the game's chatter out of the console; warnings and errors still show.</summary>
internal sealed class QuietLog : ILog
{
    public int Errors { get; private set; }

    public void Write(string line)
    {
    }

    public void Warning(string line) => Console.Error.WriteLine("warning: " + line);

    public void Error(string line)
    {
        Errors++;
        Console.Error.WriteLine("error: " + line);
    }
}
