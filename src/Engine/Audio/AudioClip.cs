namespace Zorvic.Engine.Audio;

/// <summary>A loaded sound: its resource path and length. The device keeps the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float lengthSeconds, object? deviceData = null)
    {
        Path = path;
        LengthSeconds = lengthSeconds;
        DeviceData = deviceData;
    }

    /// <summary>Resource path, e.g. "Sounds/Click".</summary>
    public string Path { get; }
    /// <summary>The last part of the path ("Click").</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
    public float LengthSeconds { get; }
    /// <summary>What the device needs to play it (a native handle); null on the headless device.</summary>
    public object? DeviceData { get; }

    public override string ToString() => Path;
}
