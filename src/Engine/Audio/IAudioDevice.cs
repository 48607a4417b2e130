namespace Zorvic.Engine.Audio;

/// <summary>
/// Plays clips on voices. A voice plays one clip at a time: starting another stops the first.
/// Called on the frame thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Loads a WAV file; null when the file is missing or unreadable.</summary>
    AudioClip? LoadClip(string resourcePath, string filePath);
    int CreateVoice(string label);
    void ReleaseVoice(int voice);
    void Play(int voice, AudioClip clip, bool loop, float volume);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Once a frame: keeps streams fed and ends finished one-shots. <paramref name="realTime"/> in seconds.</summary>
    void Update(double realTime);
}
