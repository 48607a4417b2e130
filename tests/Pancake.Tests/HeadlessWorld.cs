using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Tests.Platform;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests;

/// <summary>
/// A headless engine on test services (fake wall clock, in-memory settings, captured log), stepped
/// at 60 frames per real second, with the player's inputs. Every static instance slot is empty when
/// it starts and again when it ends; an error the engine logged fails the test at the end unless the
/// test said it expects one.
/// </summary>
internal abstract class HeadlessWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private bool errorsExpected;
    private bool disposed;

    /// <param name="clock">The wall clock: a fake one at a fixed date when null; the LAN worlds
    /// pass the real one, since their sockets wait in real time.</param>
    protected HeadlessWorld(int seed, MemorySettingsStore? settings, TimeProvider? clock)
    {
        InstanceSlots.ClearAll();
        Settings = settings ?? new MemorySettingsStore();
        WallClock = clock ?? new FakeWallClock(new DateTime(2026, 12, 22, 10, 0, 0));
        Log = new CapturingLog();
        Engine = TestEngine.Create(seed, WallClock, Settings, Log);
    }

    public GameEngine Engine { get; }
    public MemorySettingsStore Settings { get; }
    public TimeProvider WallClock { get; }
    public FakeWallClock Clock => WallClock as FakeWallClock ?? throw new InvalidOperationException("this world runs on the real clock");
    public CapturingLog Log { get; }
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Engine.Audio.Device;
    public HeadlessPlatform Platform => (HeadlessPlatform)Engine.Platform;

    /// <summary>Names of the sound effects played so far ("Sounds/X" plays as "X"), the background music left out.</summary>
    public List<string> Sounds
    {
        get
        {
            var names = new List<string>();
            foreach (var p in Audio.Played)
            {
                if (p.ClipName != "music") names.Add(p.ClipName);
            }
            return names;
        }
    }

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

    /// <summary>The test provokes a logged error on purpose; the end of the run does not fail on it.</summary>
    public void ExpectErrors() => errorsExpected = true;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps whole frames until at least <paramref name="realSeconds"/> of real time have passed
    /// (a span that is a whole number of frames but for rounding takes exactly that many).</summary>
    public void StepSeconds(float realSeconds) => Step((int)MathF.Ceiling(realSeconds / Frame - 1e-3f));

    /// <summary>Steps until <paramref name="done"/> holds; fails, naming <paramref name="what"/>, after
    /// <paramref name="maxRealSeconds"/> (the argument order of every world's StepUntil).</summary>
    public void StepUntil(Func<bool> done, string what, float maxRealSeconds)
    {
        var frames = (int)(maxRealSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.True(done(), $"{what} did not happen within {maxRealSeconds} real seconds; errors: {string.Join(" | ", Errors)}");
    }

    /// <summary>Steps frames with real time passing (for worlds whose sockets wait in real time) until
    /// <paramref name="condition"/> holds; false when <paramref name="realSeconds"/> passed first.</summary>
    public bool PumpUntil(Func<bool> condition, double realSeconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < deadline)
        {
            Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Clicks a widget the way a player does: press and release over its centre.</summary>
    public void Click(SceneObject widget) => UiClicks.Click(Engine, widget);

    /// <summary>Clicks the active widget of that name.</summary>
    public void Click(string name) => Click(Find(name));

    /// <summary>Moves the pointer to a screen point, held or not, and steps one frame.</summary>
    public void Pointer(Vector2 screen, bool down)
    {
        Engine.Input.SetPointer(screen, down);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> in
    /// <paramref name="frames"/> even steps, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Pointer(from, true);
        for (var i = 1; i <= frames; i++) Pointer(Vector2.Lerp(from, to, i / (float)frames), true);
        Pointer(to, false);
    }

    /// <summary>Taps a key: down for one frame, then up for one; with <paramref name="shift"/> held around it.</summary>
    public void Press(Key key, bool shift = false)
    {
        if (shift) Engine.Input.SetKey(Key.Shift, true);
        Engine.Input.SetKey(key, true);
        Step();
        Engine.Input.SetKey(key, false);
        if (shift) Engine.Input.SetKey(Key.Shift, false);
        Step();
    }

    /// <summary>Holds a key down for <paramref name="frames"/> frames, then lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        Engine.Input.SetKey(key, true);
        Step(frames);
        Engine.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Frees what a world holds beside its engine (sockets); called once the engine has quit.</summary>
    protected virtual void ReleaseResources()
    {
    }

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");

    /// <summary>Ends the run and empties every slot; a failure the engine swallowed during the test fails it here.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var errors = Errors;
        Engine.Quit();
        ReleaseResources();
        InstanceSlots.ClearAll();
        if (!errorsExpected) Assert.True(errors.Count == 0, "engine logged errors:\n" + string.Join("\n", errors));
    }
}
