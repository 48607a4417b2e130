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

    /// <summary>Whether a desktop ad or social dialog covers the game now (keys such as Esc are then the dialog's).</summary>
    public static bool CoversGame(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<IRewardedAdService>() is DesktopRewardedAdService { Showing: { SceneObject.Exists: true } }) return true;
        return engine.GetService<ISocialService>() is DesktopSocialService social
            && (social.LoginDialog is { Exists: true } || social.ShareDialog is { Exists: true });
    }
}
