namespace Zorvic.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its own voice; a new clip stops the old one. A disabled source, or
/// one on a hidden object, is silent and ignores <see cref="Play()"/>.
/// </summary>
public sealed class AudioSource : Component, ICreated, IStarted, IDisabled, IDestroyed
{
    private int voice = -1;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Start playing <see cref="Clip"/> when the component starts (background music).</summary>
    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice >= 0) Engine.Audio.Device.SetVolume(voice, volume);
        }
    }

    public bool IsPlaying => voice >= 0 && IsActiveAndEnabled && Engine.Audio.Device.IsPlaying(voice);

    public void OnCreated() => voice = Engine.Audio.Device.CreateVoice(SceneObject.Name);

    public void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from the beginning, stopping whatever this source played.</summary>
    public void Play()
    {
        if (Clip is null || voice < 0 || !IsActiveAndEnabled) return;
        Engine.Audio.Device.Play(voice, Clip, Loop, volume);
    }

    public void Stop()
    {
        if (voice >= 0) Engine.Audio.Device.Stop(voice);
    }

    public void OnDisabled() => Stop();

    public void OnDestroyed()
    {
        if (voice < 0) return;
        Engine.Audio.Device.ReleaseVoice(voice);
        voice = -1;
    }
}
