using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Platform;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests.Social;

/// <summary>A menu cut down to the login button's label, the <see cref="FacebookManager"/> and a social
/// network double; the scene "Menu" can be reloaded.</summary>
internal sealed class SocialWorld : IDisposable
{
    public SocialWorld(Func<GameEngine, ISocialService>? makeService = null)
    {
        World = new ServiceWorld();
        Service = makeService?.Invoke(Engine) ?? new FakeSocialService();
        Engine.SetService(Service);
        Engine.Scenes.Register("Menu", Build);
        Engine.Scenes.LoadNow("Menu");
        World.Step();
    }

    public ServiceWorld World { get; }
    public GameEngine Engine => World.Engine;
    public CapturingLog Log => World.Log;
    public ISocialService Service { get; }
    public FakeSocialService Fake => (FakeSocialService)Service;
    public DesktopSocialService Desktop => (DesktopSocialService)Service;
    public FacebookManager Facebook { get; private set; } = null!;
    public LoginManager Login { get; private set; } = null!;
    public string Label => Login.logText.Text;
    public string Stored => World.Settings.GetString("FB");

    private void Build(GameEngine e)
    {
        Facebook = e.Create<FacebookManager>("Facebook");
        var text = e.CreateObject("LoginLabel").AddComponent<UiText>();
        Login = e.Create<LoginManager>("Login", l => l.logText = text);
    }

    public void Dispose() => World.Dispose();
}
