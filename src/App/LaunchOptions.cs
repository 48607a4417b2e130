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
    /// <summary>The plate moves itself under each pancake and keeps the stack at every level end.</summary>
    public bool Autoplay { get; init; }
    public HostOptions Host { get; init; } = new();
}
