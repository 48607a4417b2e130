using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Platform;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Social;

/// <summary>The game's menu on a social network double (or the one <c>makeService</c> makes): its
/// <see cref="FacebookManager"/> and the login button's label.</summary>
internal sealed class SocialWorld : IDisposable
{
    public SocialWorld(Func<GameEngine, ISocialService>? makeService = null)
    {
        World = new SceneWorld();
        Service = makeService?.Invoke(Engine) ?? new FakeSocialService();
        Engine.SetService(Service);
        World.Load(PancakeScenes.Menu);
    }

    public SceneWorld World { get; }
    public GameEngine Engine => World.Engine;
    public CapturingLog Log => World.Log;
    public ISocialService Service { get; }
    public FakeSocialService Fake => (FakeSocialService)Service;
    public DesktopSocialService Desktop => (DesktopSocialService)Service;

    /// <summary>The live scene's ones (a reload makes new ones).</summary>
    public FacebookManager Facebook => Engine.FindComponent<FacebookManager>()!;
    public LoginManager Login => Engine.FindComponent<LoginManager>()!;

    public string Label => Login.logText.Text;
    public string Stored => World.Settings.GetString("FB");

    public void Dispose() => World.Dispose();
}
