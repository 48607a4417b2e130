/*
 * Tests the sound player, the on/off switches and the music helper on objects built by hand,
 * without a game scene. All three meet only in the settings store, under the keys SOUNDS and
 * MUSIC, so most tests write a text value there and see who obeys it. The Make helpers build the
 * objects and the audio log in ServiceWorld shows what was played.
 */
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Services;

/// <summary>
/// AudioComponent.Instance is static, so these tests must not run beside others that create a
/// player; sharing the collection prevents that.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AudioServiceTests : IDisposable
{
    private readonly ServiceWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a player with two sources: its own, named after the object, and a second one with BG
    /// added to the name. The second is handed over in the configure callback. Everything lies
    /// between BeginBuild and EndBuild, so the objects are put together as one scene would be.
    /// </summary>
    private AudioComponent MakePlayer(string name = "Audio")
    {
        var e = world.Engine;
        e.BeginBuild();
        var obj = e.CreateObject(name);
        obj.AddComponent<AudioSource>();
        var second = e.Create<AudioSource>(name + "BG");
        var player = obj.AddComponent<AudioComponent>(a => a.secondSource = second);
        e.EndBuild();
        return player;
    }

    /// <summary>
    /// Joins source and clip, such as "AudioBG:nicework", so one comparison covers order, source
    /// and sound.
    /// </summary>
    private IEnumerable<string> Played() => world.Audio.Played.Select(p => p.Voice + ":" + p.ClipName);

    [Fact]
    public void A_fresh_install_plays_effects_on_both_sources()
    {
        var player = MakePlayer();
        Assert.Same(player, AudioComponent.Instance);
        player.PlaySound("Swish");
        player.PlaySoundBG("nicework");
        player.PlayButton();
        // The button click shares the main source with PlaySound; only PlaySoundBG uses the
        // second.
        Assert.Equal(new[] { "Audio:Swish", "AudioBG:nicework", "Audio:Click" }, Played());
    }

    [Fact]
    public void Two_effects_in_one_frame_on_the_main_source_leave_only_the_second_playing()
    {
        var player = MakePlayer();
        player.PlaySound("X");
        player.PlaySound("oopsy");
        var source = player.GetComponent<AudioSource>()!;
        Assert.Equal("oopsy", source.Clip!.Name);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Any of these values silences effects, not just the exact "False" that the switch writes.
    /// </summary>
    [Theory]
    [InlineData("False")]
    [InlineData("off")]
    public void Effects_switched_off_load_nothing_and_keep_the_previous_clip(string value)
    {
        var player = MakePlayer();
        player.PlaySound("Swish");
        world.Settings.SetString("SOUNDS", value);
        player.PlaySound("X");
        player.PlaySoundBG("nicework");
        Assert.Equal("Swish", player.GetComponent<AudioSource>()!.Clip!.Name);
        // A null clip shows the call stopped before loading, not merely before playing.
        Assert.Null(player.secondSource!.Clip);
        Assert.Single(world.Audio.Played);
    }

    [Fact]
    public void A_second_player_in_the_scene_removes_itself_and_a_destroyed_one_frees_the_slot()
    {
        var first = MakePlayer("First");
        var second = MakePlayer("Second");
        // The surplus player is gone only after a step, and until then the first one must keep the
        // slot.
        world.Step();
        Assert.False(second.SceneObject.Exists);
        Assert.Same(first, AudioComponent.Instance);

        world.Engine.Destroy(first.SceneObject);
        // The slot is freed when the destruction takes effect, so the step must come before the
        // third player is made.
        world.Step();
        Assert.Null(AudioComponent.Instance);
        var third = MakePlayer("Third");
        Assert.Same(third, AudioComponent.Instance);
    }

    /// <summary>
    /// Index 0 holds the "on" control and index 1 the "off" control in both arrays. The step at the
    /// end lets the controller read the settings, so a test must write them before calling this.
    /// </summary>
    private (SoundController Controller, SceneObject[] Sound, SceneObject[] Music) MakeSwitches()
    {
        var e = world.Engine;
        e.BeginBuild();
        var sound = new[] { e.CreateObject("SoundOn"), e.CreateObject("SoundOff") };
        var music = new[] { e.CreateObject("MusicOn"), e.CreateObject("MusicOff") };
        var controller = e.Create<SoundController>("Switches", c =>
        {
            c.SoundButtons = sound;
            c.MusicButtons = music;
        });
        e.EndBuild();
        world.Step();
        return (controller, sound, music);
    }

    [Fact]
    public void The_switches_store_true_on_a_fresh_install_and_show_the_on_controls()
    {
        var (_, sound, music) = MakeSwitches();
        Assert.Equal("True", world.Settings.GetString("SOUNDS"));
        Assert.Equal("True", world.Settings.GetString("MUSIC"));
        Assert.True(sound[0].ActiveSelf);
        Assert.False(sound[1].ActiveSelf);
        Assert.True(music[0].ActiveSelf);
        Assert.False(music[1].ActiveSelf);
    }

    /// <summary>
    /// The two settings are mixed to show they do not affect each other; empty text counts as on.
    /// </summary>
    [Theory]
    [InlineData("False", "True", false, true)]
    [InlineData("True", "False", true, false)]
    [InlineData("", "", true, true)]
    public void The_switches_show_the_stored_state(string sounds, string music, bool soundOn, bool musicOn)
    {
        world.Settings.SetString("SOUNDS", sounds);
        world.Settings.SetString("MUSIC", music);
        var (_, s, m) = MakeSwitches();
        Assert.Equal(soundOn, s[0].ActiveSelf);
        Assert.Equal(!soundOn, s[1].ActiveSelf);
        Assert.Equal(musicOn, m[0].ActiveSelf);
        Assert.Equal(!musicOn, m[1].ActiveSelf);
    }

    [Fact]
    public void Switching_stores_the_setting_without_touching_controls_or_playing_music()
    {
        var (controller, sound, _) = MakeSwitches();
        var music = MakeMusic();
        // Lets PlayOnStart begin the music, so that IsPlaying below can show it was left running.
        world.Step();
        controller.SoundsEnable(false);
        controller.MusicEnable(false);
        Assert.Equal("False", world.Settings.GetString("SOUNDS"));
        Assert.Equal("False", world.Settings.GetString("MUSIC"));
        // The controller only stores the choice; swapping the visible controls is not part of
        // these calls.
        Assert.True(sound[0].ActiveSelf);
        Assert.True(music.IsPlaying);
        controller.SoundsEnable(true);
        Assert.Equal("True", world.Settings.GetString("SOUNDS"));
    }

    /// <summary>
    /// The source is set to start by itself, and MusicHelper on the same object is what may silence
    /// it. Nothing is decided until the world steps.
    /// </summary>
    private AudioSource MakeMusic()
    {
        var e = world.Engine;
        var obj = e.CreateObject("Music");
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = e.Audio.Load("Sounds/music");
            s.Loop = true;
            s.PlayOnStart = true;
        });
        obj.AddComponent<MusicHelper>();
        return source;
    }

    /// <summary>
    /// Unlike effects, music needs the exact text "False" to be silenced: "false" in lower case
    /// still plays.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("True", true)]
    [InlineData("false", true)]
    [InlineData("False", false)]
    public void Music_is_silenced_at_start_only_when_switched_off(string value, bool plays)
    {
        world.Settings.SetString("MUSIC", value);
        var music = MakeMusic();
        world.Step(2);
        Assert.Equal(plays, music.IsPlaying);
        // Silenced music has its source disabled too, not only stopped.
        Assert.Equal(plays, music.Enabled);
    }
}
