namespace Zorvic.Engine.Services;

/// <summary>How a shown ad ended.</summary>
public enum AdShowResult
{
    /// <summary>The ad broke off with an error.</summary>
    Failed,
    /// <summary>The player skipped it before the end.</summary>
    Skipped,
    /// <summary>Watched to the end: earns the reward.</summary>
    Finished,
}
