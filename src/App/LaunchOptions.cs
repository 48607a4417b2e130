using Zorvic.Engine.Raylib;

namespace Zorvic.App;

/// <summary>What the command line chose.</summary>
public sealed class LaunchOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? LanAddress { get; init; }
    public HostOptions Host { get; init; } = new();
}
