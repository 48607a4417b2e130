/*
 * Plays sounds through raylib, with each voice known to callers by a number that indexes one
 * shared list. Open decides between this device and a silent one; LoadClip then wraps what it
 * loaded in an AudioClip, and Play takes it back out to start it on a voice. A voice's Current
 * clip tells the other methods whether to act on its alias or its music stream. Update has to be
 * called regularly while sound plays, as it feeds the streams, restarts loops and marks finished
 * voices idle. The lists have no locking, so calls must not overlap.
 */
using Raylib_cs;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Services;
using static Raylib_cs.Raylib;

namespace Zorvic.Engine.Raylib.Audio;

/// <summary>
/// Sound on the machine's audio device. Short clips are loaded whole; each voice plays its own
/// alias of a clip, so two sources can play the same clip at once while one source never plays
/// two. Clips of <see cref="StreamFromSeconds"/> or longer (music) are streamed, one stream per
/// voice, and fed in <see cref="Update"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips at least this long are streamed rather than held in memory.</summary>
    public const float StreamFromSeconds = 8f;

    /// <summary>
    /// Released voices keep their place here, so the numbers held by other callers never shift;
    /// freeVoices lists the places to hand out again.
    /// </summary>
    private readonly List<Voice> voices = new();
    private readonly Stack<int> freeVoices = new();
    private readonly List<ClipData> loaded = new();
    private readonly ILog log;
    private bool disposed;

    private RaylibAudioDevice(ILog log) => this.log = log;

    /// <summary>Opens the default sound device. Without one, logs a line and returns a silent device: sound never stops the game.</summary>
    public static IAudioDevice Open(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Must come before InitAudioDevice, because ALSA prints its messages while the device is
        // being probed.
        AlsaQuiet.Install();
        try
        {
            var ready = false;
            RaylibLog.Quietly(() =>
            {
                InitAudioDevice();
                ready = IsAudioDeviceReady();
            });
            if (ready) return new RaylibAudioDevice(log);
        }
        catch (DllNotFoundException e)
        {
            // The native library is looked up at the first call into it, so a missing one shows up
            // here as an exception and is treated like a missing device.
            log.Warning($"No sound: the audio library could not be loaded ({e.Message}); playing silently");
            return new SilentAudioDevice();
        }
        log.Warning("No sound device could be opened; playing silently");
        return new SilentAudioDevice();
    }

    public AudioClip? LoadClip(string resourcePath, string filePath)
    {
        var length = WavInfo.LengthSeconds(filePath);
        if (length is not { } seconds) return null;
        ClipData data;
        // A clip of exactly 8 s is streamed, one of 7.9 s is loaded whole.
        if (seconds >= StreamFromSeconds)
        {
            // Only the path is kept; each voice opens its own stream in Play. The default Sound is
            // never touched, since its users check Stream first.
            data = new ClipData(filePath, stream: true, default);
        }
        else
        {
            // This sound is only the source for aliases and is not played itself.
            var sound = LoadSound(filePath);
            if (!IsSoundValid(sound))
            {
                log.Warning($"Sound {resourcePath} ({filePath}) could not be decoded");
                return null;
            }
            data = new ClipData(filePath, stream: false, sound);
        }
        loaded.Add(data);
        return new AudioClip(resourcePath, seconds, data);
    }

    public int CreateVoice(string label)
    {
        if (freeVoices.Count > 0)
        {
            // The last released place goes first: with voices 0 to 2 and 1 released, the next
            // calls give 1, then 3.
            var reused = freeVoices.Pop();
            voices[reused].InUse = true;
            return reused;
        }
        voices.Add(new Voice { InUse = true });
        return voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        // The cast turns -1 into a huge number, so one comparison covers both ends. The InUse test
        // makes a second release do nothing; otherwise the number would be pushed twice and two
        // callers would share a voice.
        if ((uint)voice >= (uint)voices.Count || !voices[voice].InUse) return;
        var v = voices[voice];
        Stop(voice);
        foreach (var alias in v.Aliases.Values) UnloadSoundAlias(alias);
        v.Aliases.Clear();
        if (v.HasMusic)
        {
            // Clearing MusicClip along with the stream makes the next owner of this voice open a
            // new one instead of playing the unloaded one.
            UnloadMusicStream(v.Music);
            v.HasMusic = false;
            v.MusicClip = null;
        }
        v.InUse = false;
        freeVoices.Push(voice);
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        // A clip made by another kind of device is ignored, and whatever the voice is playing goes
        // on.
        if (clip.DeviceData is not ClipData data) return;
        var v = voices[voice];
        // Has to run before the fields change, as Stop finds what to silence through Current,
        // Alias and Music.
        Stop(voice);
        v.Current = data;
        v.Loop = loop;
        v.Volume = volume;
        if (data.Stream)
        {
            // The stream stays open between plays, so repeating the same music skips the reload; a
            // different clip replaces it.
            if (!ReferenceEquals(v.MusicClip, data))
            {
                if (v.HasMusic) UnloadMusicStream(v.Music);
                v.Music = LoadMusicStream(data.File);
                v.HasMusic = IsMusicValid(v.Music);
                // After a failed open MusicClip stays null, so the next Play tries the file again.
                v.MusicClip = v.HasMusic ? data : null;
                if (!v.HasMusic)
                {
                    log.Warning($"Music {clip.Path} ({data.File}) could not be opened");
                    v.Current = null;
                    return;
                }
            }
            // Music is a struct: the changed copy must be stored back, or later calls would not
            // see the loop flag.
            var music = v.Music;
            music.Looping = loop;
            v.Music = music;
            SetMusicVolume(v.Music, volume);
            PlayMusicStream(v.Music);
            return;
        }
        // An alias shares the clip's samples but has its own volume and position. It is made on
        // first use and kept until the voice is released.
        if (!v.Aliases.TryGetValue(data, out var alias))
        {
            alias = LoadSoundAlias(data.Sound);
            v.Aliases[data] = alias;
        }
        v.Alias = alias;
        SetSoundVolume(alias, volume);
        PlaySound(alias);
    }

    /// <summary>
    /// Leaves the alias or stream loaded for the next Play. Does nothing on an idle voice, but the
    /// number must be one CreateVoice gave out.
    /// </summary>
    public void Stop(int voice)
    {
        var v = voices[voice];
        if (v.Current is null) return;
        if (v.Current.Stream)
        {
            if (v.HasMusic) StopMusicStream(v.Music);
        }
        else
        {
            StopSound(v.Alias);
        }
        v.Current = null;
        v.Loop = false;
    }

    public void SetVolume(int voice, float volume)
    {
        var v = voices[voice];
        v.Volume = volume;
        if (v.Current is null) return;
        if (v.Current.Stream) SetMusicVolume(v.Music, volume);
        else SetSoundVolume(v.Alias, volume);
    }

    public bool IsPlaying(int voice)
    {
        var v = voices[voice];
        if (v.Current is null) return false;
        if (v.Current.Stream) return v.HasMusic && IsMusicStreamPlaying(v.Music);
        // A looping sound counts as playing even in the short gap between its end and the restart
        // in Update.
        return v.Loop || IsSoundPlaying(v.Alias);
    }

    public void Update(double realTime)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Current is null) continue;
            if (v.Current.Stream)
            {
                if (v.HasMusic) UpdateMusicStream(v.Music);
                // A stream that does not loop stops at its end, which frees the voice here.
                if (!v.Loop && !IsMusicStreamPlaying(v.Music)) v.Current = null;
            }
            else if (!IsSoundPlaying(v.Alias))
            {
                // Whole-loaded sounds have no loop flag of their own: restart at the end.
                if (v.Loop) PlaySound(v.Alias);
                else v.Current = null;
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The order matters: aliases use the samples of the loaded sounds, so voices go first,
        // then the sounds, and the device last.
        for (var i = 0; i < voices.Count; i++)
            if (voices[i].InUse) ReleaseVoice(i);
        foreach (var clip in loaded)
            if (!clip.Stream) UnloadSound(clip.Sound);
        loaded.Clear();
        CloseAudioDevice();
    }

    /// <summary>
    /// Compared by reference, so the same file loaded twice counts as two clips, each with its own
    /// aliases.
    /// </summary>
    private sealed class ClipData(string file, bool stream, Sound sound)
    {
        public string File { get; } = file;
        public bool Stream { get; } = stream;
        public Sound Sound { get; } = sound;
    }

    /// <summary>
    /// Current is null when the voice is idle. HasMusic tells whether Music is an open stream, and
    /// MusicClip which clip it came from; both can outlast Current. Alias matters only while
    /// Current is a whole-loaded clip.
    /// </summary>
    private sealed class Voice
    {
        public bool InUse;
        public ClipData? Current;
        public bool Loop;
        public float Volume = 1f;
        public Sound Alias;
        public readonly Dictionary<ClipData, Sound> Aliases = new();
        public Music Music;
        public bool HasMusic;
        public ClipData? MusicClip;
    }
}
