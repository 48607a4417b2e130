using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Raylib.Audio;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Bench.Game;

/// <summary>
/// The game as the headless host runs it: the launcher's services (silent sound, desktop ad and
/// social stand-ins, in-memory settings, a seeded random, a log that keeps nothing), the real scenes
/// with autoplay on, stepped at a fixed 1/60 s of real time per frame as fast as the machine goes.
/// A game starts from the menu's CLASSIC button, pressed through the pointer as a player does.
/// </summary>
internal sealed class GameBenchWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly QuietLog log = new();
    private readonly SilentAudioDevice audio = new();

    public GameBenchWorld(int seed)
    {
        Engine = new GameEngine(new EngineServices
        {
            Log = log,
            Settings = new MemorySettingsStore(),
            Random = new SeededRandom(seed),
            Clock = TimeProvider.System,
            Platform = new HeadlessPlatform(),
            Audio = audio,
            AssetRoot = AppContext.BaseDirectory,
        });
        DesktopServices.Register(Engine);
        Engine.SetService(new PancakeSceneOptions { Autoplay = true });
        PancakeScenes.RegisterAll(Engine);
    }

    public GameEngine Engine { get; }
    public long Frames { get; private set; }

    public static GameplayManager Gm => GameplayManager.Instance ?? throw new InvalidOperationException("no game scene is running");
    public static int StackCount => GameplayManager.Instance is { } gm ? gm.Plate.GetChild(0).ChildCount : 0;
    public static bool GameOver => GameplayManager.Instance is { } gm && gm.gameUIManager.GameOverPanel.ActiveInHierarchy;

    /// <summary>Opens the menu and presses its CLASSIC button; the game scene is active afterwards.</summary>
    public void StartClassicFromMenu()
    {
        Engine.Scenes.LoadNow(PancakeScenes.Menu);
        Step(30);
        var button = Engine.Find("ClassicButton") ?? throw new InvalidOperationException("the menu has no ClassicButton");
        var rect = button.GetComponent<UiRect>()!.GetScreenRect();
        var at = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Engine.Input.SetPointer(at, true);
        Step();
        Engine.Input.SetPointer(at, false);
        Step();
        if (Engine.Scenes.ActiveName != PancakeScenes.Classic)
            throw new InvalidOperationException($"the CLASSIC button led to '{Engine.Scenes.ActiveName}'");
    }

    public void Step() => Step(1);

    /// <summary>Counts frames a caller stepped on the engine itself (timed loops).</summary>
    public void AddFrames(int frames) => Frames += frames;

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
        Frames += frames;
    }

    /// <summary>Plays until the stack holds <paramref name="stack"/> pancakes; false when the game ended
    /// first or <paramref name="maxFrames"/> went by. With <paramref name="straightenEvery"/> above 0 the
    /// game's stack straightener runs every that many frames, so a tall stack does not topple.</summary>
    public bool PlayUntilStack(int stack, long maxFrames, int straightenEvery = 0)
    {
        for (long f = 0; f < maxFrames; f++)
        {
            if (StackCount >= stack) return true;
            if (GameOver) return false;
            if (straightenEvery > 0 && f % straightenEvery == 0) GameplayManager.Instance?.PowerUP();
            Step();
        }
        return StackCount >= stack;
    }

    /// <summary>Errors the game logged (hook or sequence failures), as a count.</summary>
    public int ErrorLines => log.Errors;

    public void Dispose()
    {
        Engine.Quit();
        audio.Dispose();
        if (GameplayManager.Instance is not null || PlayerData.Instance is not null)
            throw new InvalidOperationException("a game object outlived its engine; the next run would reuse it");
    }
}
