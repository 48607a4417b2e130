using Zorvic.Engine.Audio;

namespace Zorvic.Engine.Raylib.Audio;

/// <summary>
/// Plays nothing but keeps the sources' view consistent (a clip counts as playing for its length
/// in real time): the recording device without its record, which would otherwise grow with every
/// play. Used when there is no sound device and for headless runs.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly RecordingAudioDevice timing = new(record: false);

    public AudioClip? LoadClip(string resourcePath, string filePath) => timing.LoadClip(resourcePath, filePath);
    public int CreateVoice(string label) => timing.CreateVoice(label);
    public void ReleaseVoice(int voice) => timing.ReleaseVoice(voice);
    public void Play(int voice, AudioClip clip, bool loop, float volume) => timing.Play(voice, clip, loop, volume);
    public void Stop(int voice) => timing.Stop(voice);
    public void SetVolume(int voice, float volume) => timing.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => timing.IsPlaying(voice);

    public void Update(double realTime) => timing.Update(realTime);

    public void Dispose() => timing.Dispose();
}
