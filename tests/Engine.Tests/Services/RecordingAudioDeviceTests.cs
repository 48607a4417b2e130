/*
 * Checks that the recording audio device hands released voices out again, so repeated scene loads
 * do not use up more and more of them.
 */
using Zorvic.Engine.Audio;

namespace Zorvic.Engine.Tests.Services;

public sealed class RecordingAudioDeviceTests
{
    [Fact]
    public void Released_voices_are_reused_once_each_so_scene_after_scene_keeps_the_voice_count()
    {
        var device = new RecordingAudioDevice();
        var clip = new AudioClip("Sounds/Click", 1f);
        var a = device.CreateVoice("a");
        var b = device.CreateVoice("b");
        device.Play(a, clip, loop: true, 1f);
        device.ReleaseVoice(a);
        // The second release must have no effect. If it put the slot in the pool twice, c and d
        // would get the same voice.
        device.ReleaseVoice(a);
        Assert.False(device.IsPlaying(a));

        var c = device.CreateVoice("c");
        var d = device.CreateVoice("d");
        Assert.Equal(a, c);
        Assert.NotEqual(c, d);
        Assert.NotEqual(b, d);
        Assert.False(device.IsPlaying(c));
        device.Play(c, clip, loop: false, 1f);
        Assert.Equal("c", device.Played[^1].Voice);

        // Many scene loads' worth of sources made and released: the slots stay the same few.
        for (var i = 0; i < 1000; i++) device.ReleaseVoice(device.CreateVoice("again"));
        // b, c and d are still held, so one further slot is enough for all the later voices.
        Assert.True(device.CreateVoice("last") <= d + 1);
    }
}
