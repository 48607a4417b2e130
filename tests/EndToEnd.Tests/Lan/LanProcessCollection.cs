namespace Zorvic.EndToEnd.Tests;

/// <summary>Game processes that play each other over a lossy or dying network: they take turns, and
/// run after the rest, since a loaded machine stretches the time-outs these tests measure (a heartbeat
/// late by a second looks like a dead device).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LanProcessCollection
{
    public const string Name = "LAN game processes";
}
