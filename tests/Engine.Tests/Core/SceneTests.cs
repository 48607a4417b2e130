/*
 * Exercises scene registration and loading through the engine's Scenes. LoadNow switches at once,
 * while Load and Reload only leave a request that the next step carries out, so tests step before
 * checking the outcome. Each test builds its own fixture, so registered scenes, settings and log
 * lines are not shared.
 */
namespace Zorvic.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Loading_is_deferred_keeps_survivors_and_rebuilds_the_rest()
    {
        var f = new EngineFixture();
        var builds = 0;
        f.Engine.Scenes.Register("A", e => { builds++; e.CreateObject("a-object"); });
        f.Engine.Scenes.Register("B", e => e.CreateObject("b-object"));
        f.Engine.Scenes.LoadNow("A");
        var keeper = f.Engine.CreateObject("keeper");
        keeper.KeepOnLoad();
        var sceneObject = f.Engine.Find("a-object")!;

        f.Engine.Scenes.Load("B");
        Assert.True(sceneObject.Exists); // not before the end of the frame
        f.Step();
        Assert.False(sceneObject.Exists);
        Assert.True(keeper.Exists);
        Assert.NotNull(f.Engine.Find("b-object"));
        Assert.Equal("B", f.Engine.Scenes.ActiveName);

        // An index counts scenes in registration order, so 0 is "A".
        f.Engine.Scenes.Load(0);
        f.Step();
        Assert.Equal("A", f.Engine.Scenes.ActiveName);
        f.Engine.Scenes.Reload();
        f.Step();
        // "A" was built by LoadNow, by Load(0) and by Reload, which makes 3; loading "B" does not
        // count.
        Assert.Equal(3, builds);
        Assert.Single(f.Engine.RootObjects, o => o.Name == "a-object");
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        var f = new EngineFixture();
        f.Engine.Scenes.Register("A", e => e.CreateObject("a"));
        f.Engine.Scenes.LoadNow("A");
        f.Engine.Scenes.Load("Nope");
        // Without this step the check would pass trivially, since even a valid request would not
        // have switched scenes yet.
        f.Step();
        Assert.Equal("A", f.Engine.Scenes.ActiveName);
        Assert.Contains(f.Log.Lines, l => l.Contains("Nope"));
    }

    [Fact]
    public void Settings_are_flushed_at_every_scene_load()
    {
        var f = new EngineFixture();
        f.Engine.Scenes.Register("A", _ => { });
        f.Engine.Settings.SetInt("x", 1);
        f.Engine.Scenes.LoadNow("A");
        // Exactly 1 also shows that SetInt does not flush by itself.
        Assert.Equal(1, ((Zorvic.Engine.Services.MemorySettingsStore)f.Engine.Settings).FlushCount);
    }

    private sealed class MenuButton : Component, IUpdate
    {
        /// <summary>
        /// The request comes from inside a frame's update, so the log can name this method as the
        /// asker.
        /// </summary>
        public void OnUpdate() => Engine.Scenes.Load("B");
    }

    [Fact]
    public void A_load_request_logs_the_scene_the_asking_method_and_the_scene_it_left()
    {
        var f = new EngineFixture();
        f.Engine.Scenes.Register("A", e => e.CreateObject("a").AddComponent<MenuButton>());
        f.Engine.Scenes.Register("B", e => e.CreateObject("b"));
        f.Engine.Scenes.LoadNow("A");
        f.Step();

        // The text includes this class's and method's names, so renaming either breaks the match;
        // 'A' is the scene active when the request was made.
        Assert.Contains("Scene 'B' to load at the end of the frame, asked by MenuButton.OnUpdate in 'A'", f.Log.Lines);
    }
}
