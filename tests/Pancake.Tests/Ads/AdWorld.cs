using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Platform;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests.Ads;

/// <summary>
/// A game scene cut down to what the ad bridge touches: the energy store, a game controller with the
/// two retry buttons (game over at energy 0: the ad button showing) and the <see cref="AdManager"/>.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public AdWorld(int energy, int maxEnergy = 2, IRewardedAdService? service = null, bool withService = true)
    {
        World = new ServiceWorld();
        var now = World.Clock.Now;
        World.Settings.SetInt("totalEnergy", energy);
        World.Settings.SetString("nextEnergyTime", LifeManager.DateToString(now.AddSeconds(300)));
        World.Settings.SetString("lastAddedTime", LifeManager.DateToString(now));
        Service = service ?? new FakeRewardedAdService();
        if (withService) Engine.SetService(Service);

        Engine.BeginBuild();
        var ui = Engine.CreateObject("UI");
        UiText Text(string name) => Engine.CreateObject(name, ui.Transform).AddComponent<UiText>();
        RetryButton = Engine.CreateObject("RetryButton", ui.Transform);
        AdButton = Engine.CreateObject("AdButton", ui.Transform);
        RetryButton.SetActive(false);
        var energyText = Text("Energy");
        Life = Engine.Create<LifeManager>("Life", l =>
        {
            l.maxEnergy = maxEnergy;
            l.textEnergy = energyText;
        });
        var gameUi = ui.AddComponent<GameUIManager>(g =>
        {
            g.highScoreText = Text("High");
            g.LevelText = Text("Level");
            g.retryButtons = [RetryButton, AdButton];
            g.LM = Life;
        });
        Engine.Create<GameplayManager>("Game", g =>
        {
            g.gameUIManager = gameUi;
            g.lifeManager = Life;
        });
        Manager = Engine.Create<AdManager>("AdManager", a => a.Lm = Life);
        Engine.EndBuild();
        World.Step();
    }

    public ServiceWorld World { get; }
    public GameEngine Engine => World.Engine;
    public CapturingLog Log => World.Log;
    public IRewardedAdService Service { get; }
    public FakeRewardedAdService Fake => (FakeRewardedAdService)Service;
    public LifeManager Life { get; }
    public AdManager Manager { get; }
    public SceneObject RetryButton { get; }
    public SceneObject AdButton { get; }

    public void Dispose() => World.Dispose();
}
