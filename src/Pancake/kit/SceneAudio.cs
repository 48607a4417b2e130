/*
 * Sets up a scene's sound as two separate objects, one for effects and one for looping music, and
 * hands back only the effect player.
 */
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Kit;

/// <summary>Every scene's sound: the effect player with its second source, and the background music.</summary>
internal static class SceneAudio
{
    public static AudioComponent Build(GameEngine e, float musicVolume)
    {
        var obj = e.CreateObject("Audio");
        obj.AddComponent<AudioSource>();
        // Made before the player, whose set-up callback needs it; it sits on a child object of its
        // own.
        var second = e.CreateObject("AudioSecond", obj.Transform).AddComponent<AudioSource>();
        var player = obj.AddComponent<AudioComponent>(a => a.secondSource = second);

        var music = e.CreateObject("Music");
        music.AddComponent<AudioSource>(s =>
        {
            s.Clip = e.Audio.Load("Sounds/music");
            s.Loop = true;
            s.PlayOnStart = true;
            s.Volume = musicVolume;
        });
        music.AddComponent<MusicHelper>();
        return player;
    }
}
