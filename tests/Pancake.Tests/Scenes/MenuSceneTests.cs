/*
 * Works the menu scene by clicks and checks what reaches the next scene, the settings store, the
 * audio and the platform. Level and speed travel in the PlayerData singleton, which outlives scene
 * loads, while the sound and music switches travel through the stored settings. Several tests
 * therefore load the menu a second time to see what is remembered.
 */
using Zorvic.Engine.Audio;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Scenes;

[Collection(GameCollection.Name)]
public sealed class MenuSceneTests
{
    [Theory]
    [InlineData("ClassicButton", "CLASSIC", false)]
    [InlineData("ZorvicButton", "ZORVIC", true)]
    public void A_mode_button_starts_that_game_at_level_1_and_speed_2(string button, string scene, bool zorvic)
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        // Left-over values on purpose: only a button that resets them can lead to level 1 and
        // speed 2 below.
        PlayerData.Instance!.currentLevel = 5;
        PlayerData.Instance.timeSpeed = 2.8f;
        w.Click(w.Find(button));
        Assert.Equal(scene, w.Engine.Scenes.ActiveName);
        Assert.Equal(zorvic, w.Gm.ZorvicMode);
        Assert.Equal("Level 1", w.Ui.LevelText.Text);
        Assert.Equal(2f, w.Engine.Time.Scale);
        Assert.Equal(45f, w.Gm.Timer);
        Assert.Contains(w.Audio.Played, p => p.ClipName == "Click");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_player_data_made_by_the_menu_survives_into_the_game_and_back()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        var data = PlayerData.Instance!;
        // A game reached from a fresh menu by another way than the mode buttons must not stand still.
        Assert.Equal(1, data.currentLevel);
        Assert.Equal(2f, data.timeSpeed);
        Assert.True(GameManager.instance!.minXPoint!.Position.X < GameManager.instance.maxXPoint!.Position.X);
        w.Click(w.Find("ClassicButton"));
        // The same object, not an equal one: loading a scene must neither replace the player data
        // nor make a second one.
        Assert.Same(data, PlayerData.Instance);
        w.Load(PancakeScenes.Menu);
        Assert.Same(data, PlayerData.Instance);
        // The menu itself runs at normal speed, whatever speed the game before it had.
        Assert.Equal(1f, w.Engine.Time.Scale);
    }

    [Fact]
    public void The_sound_switch_stores_off_swaps_its_controls_and_is_remembered()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        Assert.Equal("True", w.Settings.GetString("SOUNDS"));
        w.Click(w.Find("SoundOn"));
        Assert.Equal("False", w.Settings.GetString("SOUNDS"));
        // Passes both when the control is not found and when it is found but inactive.
        Assert.False(w.Engine.Find("SoundOn") is { ActiveInHierarchy: true });
        Assert.True(w.Find("SoundOff").ActiveInHierarchy);

        // A fresh load has to build its switches from the stored setting, so SoundOff shows at
        // once.
        w.Load(PancakeScenes.Menu);
        Assert.True(w.Find("SoundOff").ActiveInHierarchy);
        // Counted first because the earlier click may have played a sound; only a rise after this
        // point would be wrong.
        var before = w.Audio.Played.Count;
        AudioComponent.Instance!.PlaySound("Swish");
        Assert.Equal(before, w.Audio.Played.Count);

        w.Click(w.Find("SoundOff"));
        Assert.Equal("True", w.Settings.GetString("SOUNDS"));
        Assert.True(w.Find("SoundOn").ActiveInHierarchy);
    }

    [Fact]
    public void Music_switched_off_keeps_playing_until_the_next_scene_starts_silent()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        var music = w.Find("Music").GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        w.Click(w.Find("MusicOn"));
        Assert.Equal("False", w.Settings.GetString("MUSIC"));
        // The switch only stores the choice, so the source that is already playing goes on.
        Assert.True(music.IsPlaying);
        Assert.True(w.Find("MusicOff").ActiveInHierarchy);

        w.Load(PancakeScenes.Menu);
        // Looked up again, because the load brings its own Music object and the old reference says
        // nothing about it.
        Assert.False(w.Find("Music").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void The_rate_button_opens_the_store_listing()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        w.Click(w.Find("RateButton"));
        // The headless platform records opened links instead of following them, which lets the
        // test read them back.
        var platform = (Zorvic.Engine.Services.HeadlessPlatform)w.Engine.Platform;
        Assert.Equal("market://details?id=" + platform.PackageIdentifier, Assert.Single(platform.OpenedLinks));
    }

    [Fact]
    public void The_loading_panel_takes_the_player_to_a_scene_keeping_level_and_speed()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        // Values other than the starting ones, to show that this way into a game leaves them
        // alone, unlike the mode buttons.
        PlayerData.Instance!.currentLevel = 3;
        PlayerData.Instance.timeSpeed = 2.4f;
        w.Engine.FindComponent<LevelManager>()!.LoadingScreen(PancakeScenes.Zorvic);
        Assert.True(w.Find("LoadingPanel").ActiveInHierarchy);
        // The panel shows at once but the plate on it only later, so it must be missing here and
        // present half a second on.
        Assert.Null(w.Engine.Find("LoadingPlate"));
        w.StepSeconds(0.5f);
        Assert.NotNull(w.Engine.Find("LoadingPlate"));
        w.StepUntil(() => w.Engine.Scenes.ActiveName == PancakeScenes.Zorvic, "the load", 3f);
        Assert.Equal("Level 3", w.Ui.LevelText.Text);
        Assert.Equal(2.4f, w.Engine.Time.Scale);
    }
}
