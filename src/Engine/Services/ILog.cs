namespace Zorvic.Engine.Services;

/// <summary>The debug log: plain text lines. Implementations are safe to call from any thread.</summary>
public interface ILog
{
    void Write(string line);
    void Warning(string line);
    void Error(string line);
}
