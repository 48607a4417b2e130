namespace Zorvic.Engine.Audio;

/// <summary>Loads clips by resource path from the app's asset folder and owns the audio device.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly GameEngine engine;

    internal AudioSystem(GameEngine engine, IAudioDevice device, string assetRoot)
    {
        this.engine = engine;
        Device = device;
        AssetRoot = assetRoot;
    }

    public IAudioDevice Device { get; }
    /// <summary>Folder that holds "Sounds/…" (the app's output folder by default).</summary>
    public string AssetRoot { get; }

    /// <summary>The clip at a resource path such as "Sounds/Click" (a ".wav" file); null, logged once, when missing.</summary>
    public AudioClip? Load(string resourcePath)
    {
        if (clips.TryGetValue(resourcePath, out var cached)) return cached;
        var file = Path.Combine(AssetRoot, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".wav");
        var clip = Device.LoadClip(resourcePath, file);
        if (clip is null) engine.Log.Warning($"Sound resource {resourcePath} not found at {file}");
        clips[resourcePath] = clip;
        return clip;
    }
}
