namespace Zorvic.Engine.Services;

/// <summary>The outcome of a login request.</summary>
/// <param name="Error">What went wrong; null when nothing did.</param>
/// <param name="Cancelled">The player closed the login without granting anything.</param>
public sealed record SocialLoginResult(string? Error, bool Cancelled)
{
    public static SocialLoginResult Success { get; } = new(null, false);
    public static SocialLoginResult Cancel { get; } = new(null, true);
}
