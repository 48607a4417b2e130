namespace Zorvic.Engine.Audio;

/// <summary>
/// The headless device: plays nothing, records every play so tests can assert what was heard on
/// which source, and reports a clip as playing for its length in real time.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<string> labels = new();
    private readonly List<(AudioClip? Clip, bool Loop, double Until)> voices = new();
    private readonly List<PlayedSound> played = new();
    // Released voices, reused: every scene load makes its sources anew, and a long session would
    // otherwise keep a slot and a label for each source it ever had.
    private readonly Stack<int> freeVoices = new();
    private readonly List<bool> inUse = new();
    private readonly bool record;
    private double now;

    /// <param name="record">False keeps only the timing (what plays for how long) and lists no plays.</param>
    public RecordingAudioDevice(bool record = true) => this.record = record;

    /// <summary>Frame stamp for recorded plays; the engine sets it.</summary>
    public long Frame { get; set; }
    public IReadOnlyList<PlayedSound> Played => played;

    public void ClearRecord() => played.Clear();

    public AudioClip? LoadClip(string resourcePath, string filePath)
    {
        var length = WavInfo.LengthSeconds(filePath);
        return length is { } l ? new AudioClip(resourcePath, l) : null;
    }

    public int CreateVoice(string label)
    {
        if (freeVoices.Count > 0)
        {
            var reused = freeVoices.Pop();
            labels[reused] = label;
            voices[reused] = (null, false, 0);
            inUse[reused] = true;
            return reused;
        }
        labels.Add(label);
        voices.Add((null, false, 0));
        inUse.Add(true);
        return voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if ((uint)voice >= (uint)voices.Count || !inUse[voice]) return;
        Stop(voice);
        inUse[voice] = false;
        labels[voice] = "";
        freeVoices.Push(voice);
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        voices[voice] = (clip, loop, now + clip.LengthSeconds);
        if (record) played.Add(new PlayedSound(labels[voice], clip.Name, loop, Frame));
    }

    public void Stop(int voice) => voices[voice] = (null, false, 0);
    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice)
    {
        var (clip, loop, until) = voices[voice];
        return clip is not null && (loop || now < until);
    }

    public void Update(double realTime) => now = realTime;

    public void Dispose() { }
}
