/*
 * Opens the window backend's sound device and takes it through loading, playing, stopping and
 * looping, using a tone that WriteTone generates. The steps share one device and one clip, so
 * their order matters. Only the check on warnings depends on which kind of device was opened.
 */
using Zorvic.Engine.Audio;
using Zorvic.Engine.Raylib.Audio;
using Zorvic.Engine.Services;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The window backend's sound device as the engine uses it. On a machine without a sound card
/// (CI) it is the silent stand-in; with one, the real device. Both keep the same contract.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class AudioDeviceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("audio-device-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Opens_a_device_or_says_once_that_it_plays_silently_and_keeps_the_voice_contract()
    {
        var log = new CapturingLog();
        using IAudioDevice device = RaylibAudioDevice.Open(log);

        int warnings = log.Entries.Count(e => e.Level == LogLevel.Warning);
        if (device is SilentAudioDevice)
            Assert.Single(log.Lines, line => line.Contains("playing silently", StringComparison.Ordinal));
        else
            Assert.Equal(0, warnings);

        // A missing file and an unreadable one both have to yield null, not an exception.
        Assert.Null(device.LoadClip("Sounds/Missing", Path.Combine(dir, "missing.wav")));
        string junk = Path.Combine(dir, "junk.wav");
        File.WriteAllText(junk, "not a wave file");
        Assert.Null(device.LoadClip("Sounds/Junk", junk));

        AudioClip? clip = device.LoadClip("Sounds/Beep", WriteTone("beep.wav", seconds: 0.3f));
        Assert.NotNull(clip);
        // 22050 samples a second for 0.3 s is 6615 samples, which the device must report as 0.3 s
        // within 0.01.
        Assert.Equal(0.3f, clip.LengthSeconds, 0.01f);

        device.Update(0);
        int voice = device.CreateVoice("Beeper");
        device.Play(voice, clip, loop: false, volume: 0.5f);
        Assert.True(device.IsPlaying(voice));
        device.Stop(voice);
        Assert.False(device.IsPlaying(voice));

        // A one-shot ends on its own; a looping one goes on until stopped.
        int looping = device.CreateVoice("Looper");
        device.Play(voice, clip, loop: false, volume: 1f);
        device.Play(looping, clip, loop: true, volume: 1f);
        // Real time and the time given to Update both advance 0.6 s, twice the clip's length, so
        // the one-shot is over by either measure.
        Thread.Sleep(600);
        device.Update(0.6);
        Assert.False(device.IsPlaying(voice));
        Assert.True(device.IsPlaying(looping));
        device.ReleaseVoice(looping);
        device.ReleaseVoice(voice);
    }

    private string WriteTone(string name, float seconds)
    {
        const int rate = 22050;
        int samples = (int)(rate * seconds);
        string path = Path.Combine(dir, name);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 36 bytes of remaining headers plus 2
        // bytes per sample, so 13266 for 6615 samples.
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // PCM, then one channel; the later fields follow from that: rate * 2 bytes a second, 2
        // bytes per sample frame, 16 bits.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        for (int i = 0; i < samples; i++)
            writer.Write((short)(Math.Sin(2 * Math.PI * 440 * i / rate) * 6000));
        return path;
    }
}
