using Zorvic.Engine.Animation;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Input;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;

namespace Zorvic.Engine;

/// <summary>
/// The running game: scene objects, their components and the frame loop. The host calls
/// <see cref="Step"/> once per frame with the real time that passed, then draws.
///
/// Frame order: input → physics steps (step hooks, world step, contact and trigger callbacks,
/// physics-step waits) → pointer events → started hooks → per-frame hooks → sequences →
/// animators, tweens and particles → after-update hooks → destruction and scene loads.
/// </summary>
public sealed partial class GameEngine
{
    private readonly List<SceneObject> roots = new();
    private readonly Dictionary<Type, object> services = new();

    public GameEngine(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Log = services.Log;
        Settings = services.Settings;
        Random = services.Random;
        Clock = services.Clock;
        Platform = services.Platform;
        Time = new GameClock();
        Input = new InputState();
        Sequences = new SequenceScheduler(this);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(this, services.Audio, services.AssetRoot);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Renderers = new RenderRegistry();
        Tweens = new TweenSystem(this);
        Screen = new ScreenSize(services.ScreenWidth, services.ScreenHeight);
    }

    public ILog Log { get; }
    public ISettingsStore Settings { get; }
    public IRandomSource Random { get; }
    public TimeProvider Clock { get; }
    public IPlatform Platform { get; }
    public GameClock Time { get; }
    public InputState Input { get; }
    public SequenceScheduler Sequences { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    /// <summary>Position tweens, ticked with the animators.</summary>
    public TweenSystem Tweens { get; }
    /// <summary>Everything that draws, for the backend.</summary>
    public RenderRegistry Renderers { get; }
    /// <summary>Window size in pixels; the backend keeps it current.</summary>
    public ScreenSize Screen { get; set; }

    /// <summary>The camera the game sees through: the one set last, else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCamera is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true }) return mainCamera;
            return Renderers.FirstCamera();
        }
        set => mainCamera = value;
    }

    private Camera? mainCamera;

    public IReadOnlyList<SceneObject> RootObjects => roots;
    public bool IsQuitting => quitting;

    /// <summary>Optional platform services the host provides (ads, social network, LAN address query …).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
