using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>
/// The real scenes (menu, CLASSIC, ZORVIC) on a headless engine stepped at 60 frames per real
/// second, with a fake wall clock and in-memory settings. Disposing it ends the run and empties
/// every static slot.
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public SceneWorld(bool autoplay = false, MemorySettingsStore? settings = null, int seed = 3)
    {
        TestEngine.ClearSlots();
        Settings = settings ?? new MemorySettingsStore();
        Clock = new FakeWallClock(new DateTime(2026, 12, 22, 10, 0, 0));
        Log = new CapturingLog();
        Engine = TestEngine.Create(seed, Clock, Settings, Log);
        if (autoplay) Engine.SetService(new PancakeSceneOptions { Autoplay = true });
        PancakeScenes.RegisterAll(Engine);
    }

    public GameEngine Engine { get; }
    public MemorySettingsStore Settings { get; }
    public FakeWallClock Clock { get; }
    public CapturingLog Log { get; }
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Engine.Audio.Device;

    public GameplayManager Gm => GameplayManager.Instance!;
    public GameUIManager Ui => Gm.gameUIManager;
    public Transform Plate => Gm.Plate;
    public Transform Stack => Gm.Plate.GetChild(0);
    public int StackCount => Stack.ChildCount;

    public void Load(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(float realSeconds) => Step((int)MathF.Round(realSeconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxRealSeconds"/>.</summary>
    public void StepUntil(Func<bool> done, float maxRealSeconds, string what)
    {
        var frames = (int)(maxRealSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.True(done(), $"{what} did not happen within {maxRealSeconds} real seconds; errors: {string.Join(" | ", Errors)}");
    }

    /// <summary>Clicks a button the way a player does: press and release over its centre.</summary>
    public void Click(SceneObject button)
    {
        var rect = button.GetComponent<UiRect>()!.GetScreenRect();
        var at = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Engine.Input.SetPointer(at, true);
        Step();
        Engine.Input.SetPointer(at, false);
        Step();
    }

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");

    /// <summary>Hook, sequence and event failures the engine caught and logged.</summary>
    public List<string> Errors
    {
        get
        {
            var list = new List<string>();
            foreach (var e in Log.Entries) if (e.Level == LogLevel.Error) list.Add(e.Text);
            return list;
        }
    }

    public void Dispose()
    {
        Engine.Quit();
        TestEngine.ClearSlots();
    }

}
