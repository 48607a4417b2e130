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
    /// <summary>With autoplay in a two-player game: leave with Esc this many real seconds after the first game started.</summary>
    public float? AutoplayLeaveAfter { get; init; }
    /// <summary>Run this LAN server alone, headless, instead of the game (--server NAME).</summary>
    public string? Server { get; init; }
    /// <summary>The port this run's LAN servers listen on and its clients send to.</summary>
    public int ServerPort { get; init; } = Zorvic.Pancake.Net.LanServer.DefaultServerPort;
    /// <summary>Show every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    public HostOptions Host { get; init; } = new();
}
