using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Screenshots;

/// <summary>
/// CLASSIC lost on purpose: the autoplayer stacks a few pancakes, then the script takes the plate
/// and pulls it to the far side each time a pancake is thrown, so three miss. With
/// <c>noEnergy</c> no retry is left: the script presses "WATCH AD" and captures the ad playing.
/// </summary>
internal sealed class GameOverScenario(bool noEnergy) : Scenario
{
    private const int SettleFrames = 45;
    private const int CatchesFirst = 4;
    /// <summary>Pointer speed of the dodge in pixels per frame.</summary>
    private const float DodgePixels = 14f;
    private const int AdFrames = 150;

    private bool dodging;
    private int lastInFlight;
    private float dodgeX;
    private int overFrame = -1;
    private int pressFrame = -1;
    private int adFrame = -1;

    public override string Scene => PancakeScenes.Classic;
    public override bool Autoplay => true;

    public override void Prepare(GameEngine engine)
    {
        var settings = engine.Settings;
        settings.SetInt("totalEnergy", noEnergy ? 0 : 2);
        if (!noEnergy) return;
        // The next unit is far off, so none comes back while the run lasts.
        var later = engine.Clock.GetLocalNow().DateTime.AddHours(1);
        settings.SetString("nextEnergyTime", later.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));
        settings.SetString("lastAddedTime", later.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));
    }

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (GameScript.Game is not { } game) return null;
        var ui = game.gameUIManager;
        if (ui.GameOverPanel.ActiveInHierarchy) return Over(engine, game, frame);

        if (!dodging)
        {
            if (!game.IsPlaying || GameScript.StackCount(game) < CatchesFirst) return null;
            dodging = true;
            GameScript.SetAutoplay(game, false);
            dodgeX = engine.Input.PointerPosition.X;
        }
        var inFlight = GameScript.InFlight();
        var width = engine.Screen.Width;
        if (inFlight > lastInFlight)
        {
            // A throw aims where the plate is now: go to the other half of the field.
            var plateX = engine.MainCamera!.WorldToScreen(game.Plate.Position).X;
            dodgeX = plateX < width * 0.5f ? width * 0.82f : width * 0.18f;
        }
        lastInFlight = inFlight;
        var pointer = engine.Input.PointerPosition;
        var step = Math.Clamp(dodgeX - pointer.X, -DodgePixels, DodgePixels);
        engine.Input.SetPointer(new Vector2(pointer.X + step, pointer.Y), true);
        return null;
    }

    private string? Over(GameEngine engine, Pancake.Game.GameplayManager game, int frame)
    {
        if (overFrame < 0)
        {
            overFrame = frame;
            GameScript.Release(engine);
            return null;
        }
        if (frame - overFrame < SettleFrames) return null;
        if (!noEnergy)
        {
            Finished = true;
            return "game-over";
        }

        if (pressFrame < 0)
        {
            pressFrame = frame;
            GameScript.Press(engine, game.gameUIManager.retryButtons[1]);
            return null;
        }
        if (frame == pressFrame + 2) GameScript.Release(engine);
        if (engine.GetService<IRewardedAdService>() is not DesktopRewardedAdService { Showing: not null }) return null;
        if (adFrame < 0) adFrame = frame;
        if (frame - adFrame < AdFrames) return null;
        Finished = true;
        return "ad-overlay";
    }
}
