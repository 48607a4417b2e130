/*
 * Runs level loading, the loading panel and the store link on a small menu scene built by hand.
 * The constructor registers two scenes: BuildMenu creates the menu's objects and keeps them in the
 * fields, while the builder of Game only counts its runs. Each test loads Menu, calls LevelManager
 * and steps the engine until the effect shows. A reload of Menu runs BuildMenu again and replaces
 * the fields, so a test that still needs an older object copies it first.
 */
using System.Globalization;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Services;

[Collection(GameCollection.Name)]
public sealed class SceneFlowTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private LevelManager levels = null!;
    private LoadingScript loading = null!;
    private UiScrollBar bar = null!;
    private UiText percent = null!;
    private SceneObject panel = null!;
    /// <summary>
    /// BuildMenu reads this while it creates the bar, so a test must set it before it loads Menu.
    /// </summary>
    private float initialBar;
    private int gameBuilds;

    public SceneFlowTests()
    {
        var e = world.Engine;
        e.Scenes.Register("Menu", BuildMenu);
        e.Scenes.Register("Game", _ => gameBuilds++);
    }

    public void Dispose() => world.Dispose();

    private void BuildMenu(GameEngine e)
    {
        e.Create<PlayerData>("PlayerData", p => p.currentLevel = 7);
        e.Create<GameManager>("GameManager");
        e.Create<AudioComponent>("Audio", a => a.SceneObject.AddComponent<Zorvic.Engine.Audio.AudioSource>());
        e.Create<Canvas>("Canvas");
        panel = e.CreateObject("LoadingPanel");
        // The panel stays hidden, with the bar and the percentage under it, until LoadingScreen
        // activates it.
        panel.SetActive(false);
        bar = e.Create<UiScrollBar>("Bar", b => b.Size = initialBar, panel.Transform);
        percent = e.Create<UiText>("Percent", null, panel.Transform);
        loading = panel.AddComponent<LoadingScript>(l =>
        {
            l.SceneName = "Menu";
            l.LoadingSlider = bar;
            l.timeText = percent;
        });
        levels = e.Create<LevelManager>("Levels", l =>
        {
            l.LoadingScreenPanel = panel;
            l.loadingScript = loading;
        });
    }

    [Fact]
    public void Starting_a_game_resets_level_and_speed_whatever_the_last_game_reached()
    {
        world.Engine.Scenes.LoadNow("Menu");
        world.Step();
        PlayerData.Instance!.currentLevel = 6;
        PlayerData.Instance.timeSpeed = 3.2f;
        levels.LoadLevel("Game");
        // Checked before any step: LoadLevel resets level and speed within the call, while the
        // scene itself changes with the step below.
        Assert.Equal(1, PlayerData.Instance.currentLevel);
        Assert.Equal(2f, PlayerData.Instance.timeSpeed);
        Assert.Equal(2f, world.Engine.Time.Scale);
        Assert.Contains(world.Audio.Played, p => p.ClipName == "Click");
        world.Step();
        Assert.Equal("Game", world.Engine.Scenes.ActiveName);
        Assert.Equal(1, gameBuilds);
        Assert.Equal(1, PlayerData.Instance.currentLevel);
    }

    [Fact]
    public void The_loading_panel_fills_in_about_1_43_game_seconds_then_loads_its_target_keeping_level_and_speed()
    {
        world.Engine.Scenes.LoadNow("Menu");
        world.Step();
        PlayerData.Instance!.currentLevel = 4;
        PlayerData.Instance.timeSpeed = 2.6f;
        world.Engine.Time.Scale = 1f;
        levels.LoadingScreen("Game");
        Assert.True(panel.ActiveSelf);
        // LoadingScreen does not hand over the new target at once; until the first step the script
        // still holds the scene set in BuildMenu.
        Assert.Equal("Menu", loading.SceneName);
        world.Step();
        Assert.Equal("Game", loading.SceneName);

        // 0.7 of the bar per game second: full after 72 physics steps of 0.02 s (1.44 s).
        var shownAt = world.Engine.Time.PhysicsStepCount;
        var text = percent;
        var halfwayChecked = false;
        // The limit of 200 physics steps ends the loop when the load never comes, and the asserts
        // after it then fail.
        while (world.Engine.Scenes.ActiveName == "Menu" && world.Engine.Time.PhysicsStepCount - shownAt < 200)
        {
            world.Step();
            if (!halfwayChecked && world.Engine.Time.PhysicsStepCount - shownAt >= 36)
            {
                halfwayChecked = true;
                // 36 steps of 0.014 each give 0.504, which the label cuts to 50%; the range has
                // room for one step more.
                Assert.InRange(bar.Size, 0.5f, 0.53f);
                Assert.Equal(((int)(bar.Size * 100)).ToString(CultureInfo.InvariantCulture) + "%", text.Text);
            }
        }
        Assert.Equal("Game", world.Engine.Scenes.ActiveName);
        Assert.InRange(world.Engine.Time.PhysicsStepCount - shownAt, 71, 73);
        Assert.Equal("100%", text.Text);
        Assert.Equal(4, PlayerData.Instance.currentLevel);
        Assert.Equal(2.6f, PlayerData.Instance.timeSpeed);
    }

    [Fact]
    public void A_bar_that_starts_full_loads_the_scene_set_in_the_scene_on_the_first_step()
    {
        initialBar = 1f;
        world.Engine.Scenes.LoadNow("Menu");
        // At speed 2 the first frame holds a physics step, which comes before the panel's sequence.
        world.Engine.Time.Scale = 2f;
        levels.LoadingScreen("Game");
        var loadsBefore = world.Engine.Scenes.LoadCount;
        // The load at the end rebuilds the menu and replaces the field, so the old label is kept
        // to read its last text.
        var text = percent;
        var steps = world.Engine.Time.PhysicsStepCount;
        while (world.Engine.Time.PhysicsStepCount == steps) world.Step();
        Assert.Equal(steps + 1, world.Engine.Time.PhysicsStepCount);
        Assert.Equal("100%", text.Text);
        // The target is the scene already active, so its name proves nothing; the load count shows
        // that a load took place.
        Assert.Equal(loadsBefore + 1, world.Engine.Scenes.LoadCount);
        Assert.Equal("Menu", world.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Reloading_the_menu_keeps_the_first_player_data_and_game_manager()
    {
        world.Engine.Scenes.LoadNow("Menu");
        world.Step();
        var data = PlayerData.Instance!;
        var manager = GameManager.instance!;
        // A value BuildMenu does not set, so it would be lost if the second build's player data
        // took over.
        data.timeSpeed = 2.4f;
        world.Engine.Scenes.LoadNow("Menu");
        world.Step();
        Assert.Same(data, PlayerData.Instance);
        Assert.Same(manager, GameManager.instance);
        Assert.Equal(7, data.currentLevel);
        Assert.Equal(2.4f, data.timeSpeed);
        Assert.Equal(1, CountNamed("PlayerData"));
        Assert.Equal(1, CountNamed("GameManager"));
    }

    /// <summary>
    /// Counts root objects that still exist, so a destroyed duplicate that is still listed does not
    /// count.
    /// </summary>
    private int CountNamed(string name)
    {
        var n = 0;
        foreach (var root in world.Engine.RootObjects)
            if (root.Name == name && root.Exists) n++;
        return n;
    }

    [Fact]
    public void The_store_page_opens_the_store_app_link_else_the_web_listing()
    {
        world.Engine.Scenes.LoadNow("Menu");
        levels.RateApp();
        Assert.Equal("market://details?id=com.zorvic.pancake", world.Platform.OpenedLinks[^1]);

        world.Platform.UnhandledSchemes.Add("market:");
        levels.RateApp();
        // One link from the first call and one from this: the refused market link is not recorded
        // as opened.
        Assert.Equal(2, world.Platform.OpenedLinks.Count);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.zorvic.pancake", world.Platform.OpenedLinks[^1]);
    }
}
