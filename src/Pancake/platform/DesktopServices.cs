using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Platform;

/// <summary>The desktop stand-ins for the phone's ad and social-network services.</summary>
public static class DesktopServices
{
    /// <summary>Gives <paramref name="engine"/> the desktop rewarded-ad and social services.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SetService<IRewardedAdService>(new DesktopRewardedAdService(engine));
        engine.SetService<ISocialService>(new DesktopSocialService(engine));
    }
}
