using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Game;
using Zorvic.Pancake.Tests.Platform;

namespace Zorvic.Pancake.Tests.Ads;

/// <summary>
/// The game's CLASSIC scene at game over, with the energy given left (at 0 the ad button shows),
/// the next unit 300 seconds away, and an ad service double unless told otherwise.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public AdWorld(int energy, IRewardedAdService? service = null, bool withService = true)
    {
        var ads = service ?? new FakeRewardedAdService();
        Service = ads;
        World = new GameWorld(energy: energy, beforeLoad: w =>
        {
            var now = w.Clock.Now;
            w.Settings.SetString("nextEnergyTime", LifeManager.DateToString(now.AddSeconds(300)));
            w.Settings.SetString("lastAddedTime", LifeManager.DateToString(now));
            if (withService) w.Engine.SetService(ads);
        });
        World.Step();
        World.Gm.ErrorsCount = 2;
        World.Gm.DeductScore();
        World.Step();
        Manager = Engine.FindComponent<AdManager>()!;
    }

    public GameWorld World { get; }
    public GameEngine Engine => World.Engine;
    public CapturingLog Log => World.Log;
    public IRewardedAdService Service { get; }
    public FakeRewardedAdService Fake => (FakeRewardedAdService)Service;
    public LifeManager Life => World.Life;
    public AdManager Manager { get; }
    public SceneObject RetryButton => World.Ui.retryButtons[0];
    public SceneObject AdButton => World.Ui.retryButtons[1];

    public void Dispose() => World.Dispose();
}
