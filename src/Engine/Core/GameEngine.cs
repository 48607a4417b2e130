using System.Numerics;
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
public sealed class GameEngine
{
    private static readonly Action<IStarted> CallStart = static h => h.OnStart();
    private static readonly Action<IUpdate> CallUpdate = static h => h.OnUpdate();
    private static readonly Action<ILateUpdate> CallLateUpdate = static h => h.OnLateUpdate();
    private static readonly Action<IPhysicsStep> CallPhysicsStep = static h => h.OnPhysicsStep();
    private static readonly Action<IApplicationQuit> CallQuit = static h => h.OnApplicationQuit();
    private static readonly Action<IFrameTicked> CallTick = static h => h.Tick();

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> pendingCreated = new();
    private readonly List<Component> pendingStart = new();
    private readonly HookList<IUpdate> updates = new();
    private readonly HookList<ILateUpdate> lateUpdates = new();
    private readonly HookList<IPhysicsStep> physicsSteps = new();
    private readonly HookList<IApplicationQuit> quitHooks = new();
    private readonly HookList<IFrameTicked> ticked = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> timedDestroys = new();
    private readonly Dictionary<Type, object> services = new();
    private int buildDepth;
    private bool quitting;
    // While a dormant copy is built its components wait here instead of joining the frame.
    private List<Component>? deferredRegistrations;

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

    /// <summary>Creates an empty, active object under <paramref name="parent"/> (the root when null).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Creates an object with one component configured before its created hook runs.</summary>
    public T Create<T>(string name, Action<T>? configure = null, Transform? parent = null) where T : Component, new()
        => CreateObject(name, parent).AddComponent(configure);

    /// <summary>Builds a copy of <paramref name="template"/> at a world pose. Created hooks run once the whole copy is built.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        try
        {
            var obj = CreateObject(template.Name, parent);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            template.Build(obj);
            return obj;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Builds an inactive copy of <paramref name="template"/> whose components are added to
    /// <paramref name="components"/> (in the order a build registers them) and to no frame hook or
    /// created list; <see cref="Wake"/> later makes it what <see cref="Instantiate"/> would have made.</summary>
    internal SceneObject BuildDormant(Template template, List<Component> components)
    {
        var obj = CreateObject(template.Name);
        obj.SetActive(false);
        var outer = deferredRegistrations;
        deferredRegistrations = components;
        try
        {
            template.Build(obj);
        }
        finally
        {
            deferredRegistrations = outer;
        }
        return obj;
    }

    /// <summary>Brings a dormant copy into the scene as a fresh instantiation at a world pose: last among
    /// the root objects, its components registered and created in their build order.</summary>
    internal void Wake(SceneObject obj, List<Component> components, Vector3 position, Quaternion rotation)
    {
        BeginBuild();
        try
        {
            roots.Remove(obj);
            roots.Add(obj);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            for (var i = 0; i < components.Count; i++) Register(components[i]);
            obj.SetActive(true);
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Marks an object (and its children) for destruction at the end of this frame, or after
    /// <paramref name="delayGameSeconds"/> of game time.</summary>
    public void Destroy(SceneObject? obj, float delayGameSeconds = 0f)
    {
        if (obj is null || !obj.Exists || obj.IsDestroying) return;
        if (delayGameSeconds > 0f)
        {
            timedDestroys.Add((obj, Time.GameTimeExact + delayGameSeconds));
            return;
        }
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Scene builds run between these calls: created hooks wait until the outermost build ends,
    /// so every reference the build sets is in place when they run.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        for (var i = 0; i < pendingCreated.Count; i++)
        {
            var c = pendingCreated[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) RunCreated(c);
        }
        pendingCreated.Clear();
    }

    public SceneObject? Find(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn(obj.Transform.GetChild(i).SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Runs one frame. <paramref name="realDeltaSeconds"/> is the real time since the last frame.</summary>
    public void Step(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        if (Audio.Device is RecordingAudioDevice recording) recording.Frame = Time.FrameCount;

        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                physicsSteps.ForEach(CallPhysicsStep, Log);
                Physics.Step(GameClock.PhysicsStepSeconds);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Sequences.AfterPhysicsStep();
        }

        Ui.DispatchPointer();
        RunStarts();
        updates.ForEach(CallUpdate, Log);
        Sequences.Tick();
        ticked.ForEach(CallTick, Log);
        Tweens.Tick();
        lateUpdates.ForEach(CallLateUpdate, Log);
        Audio.Device.Update(Time.RealTimeExact);
        EndOfFrame();
    }

    /// <summary>Runs the quit hooks once, flushes the settings and destroys everything.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        quitHooks.ForEach(CallQuit, Log);
        for (var i = roots.Count - 1; i >= 0; i--) Destroy(roots[i]);
        ProcessDestroyQueue();
        Settings.Flush();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Components that appear while starts run wait for the next frame, as in any frame.
        var count = pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.WasStarted) continue;
            if (!c.IsActiveAndEnabled || !c.WasCreated) continue;
            c.WasStarted = true;
            try
            {
                ((IStarted)c).OnStart();
            }
            catch (Exception e)
            {
                Log.Error($"Start of {c} failed: {e}");
            }
        }
        pendingStart.RemoveAll(static c => c.IsDestroyed || c.WasStarted);
    }

    private void EndOfFrame()
    {
        if (timedDestroys.Count > 0)
        {
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].At > Time.GameTimeExact) continue;
                var obj = timedDestroys[i].Obj;
                timedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
    }

    internal void ProcessDestroyQueue()
    {
        // Destroy hooks may destroy more objects; keep going until the queue is empty.
        while (destroyQueue.Count > 0)
        {
            var obj = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            DestroyNow(obj);
        }
    }

    /// <summary>Destroys an object and its children at once (scene unloads and the end-of-frame pass).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.Exists) return;
        obj.IsDestroying = true;
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(obj.Transform.GetChild(i).SceneObject);
        Sequences.StopAllOf(obj);
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c.EnableNotified)
            {
                c.EnableNotified = false;
                if (c is IDisabled d) SafeCall(c, d, static h => h.OnDisabled());
            }
            if (c.WasCreated && c is IDestroyed h2) SafeCall(c, h2, static h => h.OnDestroyed());
            c.IsDestroyed = true;
            Unregister(c);
        }
        obj.IsDestroyingFinal = true;
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, keepWorldPose: true);
        roots.Remove(obj);
        obj.MarkGone();
    }

    private void SafeCall<T>(Component c, T hook, Action<T> call)
    {
        try
        {
            call(hook);
        }
        catch (Exception e)
        {
            Log.Error($"{typeof(T).Name} hook of {c} failed: {e}");
        }
    }

    internal void Register(Component c)
    {
        if (deferredRegistrations is not null)
        {
            deferredRegistrations.Add(c);
            return;
        }
        if (c is IUpdate u) updates.Add(c, u);
        if (c is ILateUpdate l) lateUpdates.Add(c, l);
        if (c is IPhysicsStep p) physicsSteps.Add(c, p);
        if (c is IApplicationQuit q) quitHooks.Add(c, q);
        if (c is IFrameTicked t) ticked.Add(c, t);
        if (c is IStarted)
        {
            pendingStart.Add(c);
            c.StartQueued = true;
        }
        if (buildDepth > 0 || !c.SceneObject.ActiveInHierarchy) pendingCreated.Add(c);
        else RunCreated(c);
    }

    private void Unregister(Component c)
    {
        if (c is IUpdate) updates.MarkRemoved();
        if (c is ILateUpdate) lateUpdates.MarkRemoved();
        if (c is IPhysicsStep) physicsSteps.MarkRemoved();
        if (c is IApplicationQuit) quitHooks.MarkRemoved();
        if (c is IFrameTicked) ticked.MarkRemoved();
    }

    private void RunCreated(Component c)
    {
        if (c.WasCreated) return;
        c.WasCreated = true;
        if (c is ICreated created) SafeCall(c, created, static h => h.OnCreated());
        if (!c.IsDestroyed) NotifyEnabledState(c);
    }

    internal void OnActiveChanged(Component c, bool nowActive)
    {
        if (c.IsDestroyed) return;
        if (nowActive && !c.WasCreated)
        {
            if (buildDepth == 0)
            {
                pendingCreated.Remove(c);
                RunCreated(c);
            }
            return;
        }
        if (!nowActive) Sequences.StopAll(c);
        NotifyEnabledState(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.WasCreated && !c.IsDestroyed) NotifyEnabledState(c);
    }

    private void NotifyEnabledState(Component c)
    {
        var now = c.IsActiveAndEnabled;
        if (now == c.EnableNotified) return;
        c.EnableNotified = now;
        if (now)
        {
            if (c is IEnabled e) SafeCall(c, e, static h => h.OnEnabled());
        }
        else if (c is IDisabled d)
        {
            SafeCall(c, d, static h => h.OnDisabled());
        }
    }

    internal void OnParentChanged(SceneObject obj, Transform? oldParent)
    {
        if (obj.Transform.Parent is null)
        {
            if (!obj.IsDestroyingFinal && !roots.Contains(obj)) roots.Add(obj);
        }
        else if (oldParent is null)
        {
            roots.Remove(obj);
        }
    }

    /// <summary>Destroys every root object that does not survive scene loads (used by scene loading).</summary>
    internal void UnloadSceneObjects()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var obj = roots[i];
            if (!obj.SurvivesSceneLoad) DestroyNow(obj);
        }
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
            if (!timedDestroys[i].Obj.Exists) timedDestroys.RemoveAt(i);
    }
}
