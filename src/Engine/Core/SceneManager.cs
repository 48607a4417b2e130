using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Zorvic.Engine;

/// <summary>
/// Scenes registered by name with a builder, in build order (the order gives each its index).
/// Loading is deferred to the end of the frame: every root object not kept across loads is
/// destroyed, the settings are flushed, and the builder runs inside one build.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<(string Name, Action<GameEngine> Build)> scenes = new();
    private int pendingIndex = -1;

    internal SceneManager(GameEngine engine) => this.engine = engine;

    public int Count => scenes.Count;
    /// <summary>Name of the scene last loaded; "" before the first load.</summary>
    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;
    /// <summary>Loads completed so far (a reload counts).</summary>
    public int LoadCount { get; private set; }
    /// <summary>Raised after a scene was built.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<GameEngine> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is already registered", nameof(name));
        scenes.Add((name, build));
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int index) => scenes[index].Name;

    /// <summary>Loads the named scene at the end of this frame. An unknown name is logged and ignored.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        Request(index);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Load(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            engine.Log.Error($"Scene with build index {index} couldn't be loaded");
            return;
        }
        Request(index);
    }

    /// <summary>Marks the load and logs who asked for it: a scene change nobody expected (Esc that
    /// went to the menu instead of pausing, say) then names its cause in the log.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Request(int index)
    {
        pendingIndex = index;
        var caller = new StackTrace(2, false).GetFrame(0)?.GetMethod();
        var asker = caller is null ? "?" : (caller.DeclaringType?.Name ?? "?") + "." + caller.Name;
        engine.Log.Write($"Scene '{scenes[index].Name}' to load at the end of the frame, asked by {asker} in '{ActiveName}'");
    }

    public void Reload()
    {
        if (ActiveIndex >= 0) pendingIndex = ActiveIndex;
    }

    public bool LoadPending => pendingIndex >= 0;

    /// <summary>Loads a scene right away, outside the frame (the host's first scene, tests).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (pendingIndex < 0) return;
        var index = pendingIndex;
        pendingIndex = -1;
        engine.UnloadSceneObjects();
        engine.Settings.Flush();
        ActiveIndex = index;
        ActiveName = scenes[index].Name;
        engine.BeginBuild();
        try
        {
            scenes[index].Build(engine);
        }
        finally
        {
            engine.EndBuild();
        }
        LoadCount++;
        Loaded?.Invoke(ActiveName);
    }
}
