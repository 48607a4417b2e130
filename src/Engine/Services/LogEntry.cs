/*
 * Pairs a log line's text with its severity, compared by value.
 */
namespace Zorvic.Engine.Services;

public readonly record struct LogEntry(LogLevel Level, string Text);
