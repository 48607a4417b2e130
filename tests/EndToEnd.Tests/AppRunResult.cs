namespace Zorvic.EndToEnd.Tests;

/// <summary>What one run of the app did. <see cref="ExitCode"/> is -1 when it was killed on time-out.</summary>
public sealed record AppRunResult(int ExitCode, string StdOut, string StdErr, bool TimedOut, TimeSpan Elapsed)
{
    /// <summary>Both streams, for assertion messages.</summary>
    public string Transcript =>
        $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")} after {Elapsed.TotalSeconds:F1} s\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}
