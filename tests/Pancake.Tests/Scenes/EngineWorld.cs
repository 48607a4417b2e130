using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>
/// What the scene fixtures share: a headless engine stepped at 60 frames a second on a fake wall
/// clock and in-memory settings (the scenes registered unless a fixture builds its own), a player's
/// click and the errors the engine caught. Every static slot is emptied before it starts and after it ends.
/// </summary>
internal abstract class EngineWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    protected EngineWorld(int seed, MemorySettingsStore? settings = null, Action<GameEngine>? beforeScenes = null, bool registerScenes = true)
    {
        ClearSlots();
        Settings = settings ?? new MemorySettingsStore();
        Clock = new FakeWallClock(new DateTime(2026, 12, 22, 10, 0, 0));
        Log = new CapturingLog();
        Engine = TestEngine.Create(seed, Clock, Settings, Log);
        beforeScenes?.Invoke(Engine);
        if (registerScenes) PancakeScenes.RegisterAll(Engine);
    }

    public GameEngine Engine { get; }
    public MemorySettingsStore Settings { get; }
    public FakeWallClock Clock { get; }
    public CapturingLog Log { get; }
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Engine.Audio.Device;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void StepSeconds(float realSeconds) => Step((int)MathF.Round(realSeconds / Frame));

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");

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

    /// <summary>Clicks the active button of that name.</summary>
    public void Click(string name) => Click(Find(name));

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

    public virtual void Dispose()
    {
        Engine.Quit();
        ClearSlots();
    }

    private static void ClearSlots()
    {
        TestEngine.ClearSlots();
        InstanceSlots.ClearAll();
    }
}
