using System.Numerics;

namespace Zorvic.Engine.Tests.Core;

public sealed class TemplateStockTests
{
    // Root probe, a child with a probe, and a hidden child with a probe: the order a build registers
    // them in is the order their hooks must run when a copy is taken.
    private static Template Build(List<string> journal) => new("Thing", root =>
    {
        var engine = root.Engine;
        var child = engine.CreateObject("Child", root.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        var hidden = engine.CreateObject("Hidden", root.Transform);
        hidden.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "hidden"; });
        hidden.SetActive(false);
        root.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "root"; });
    });

    /// <summary>Frames of hooks (and the roots' names) after one copy is made at frame 2 by <paramref name="make"/>.</summary>
    private static (List<string> Journal, List<string> Roots) Play(Func<GameEngine, Template, SceneObject> make, Action<GameEngine, Template>? before = null)
    {
        var f = new EngineFixture();
        var journal = new List<string>();
        var template = Build(journal);
        f.Engine.CreateObject("Earlier");
        before?.Invoke(f.Engine, template);
        f.Engine.CreateObject("Later");
        f.Step(2);
        journal.Add("-- make");
        var copy = make(f.Engine, template);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        f.Step(2);
        return (journal, f.Engine.RootObjects.Select(r => r.Name).ToList());
    }

    [Fact]
    public void A_stocked_copy_stays_out_of_the_frame_and_when_taken_runs_the_hooks_an_instantiation_would()
    {
        var pose = (Position: new Vector3(1, 2, 3), Rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        var fresh = Play((e, t) => e.Instantiate(t, pose.Position, pose.Rotation));
        TemplateStock? stock = null;
        var taken = Play((e, t) => stock!.Take(pose.Position, pose.Rotation), (e, t) =>
        {
            stock = new TemplateStock(e, t);
            stock.Fill(2);
        });

        Assert.Equal(fresh.Journal, taken.Journal);
        Assert.StartsWith("-- make", taken.Journal[0]);
        Assert.Contains("root:start", taken.Journal);
        // Taken last, it stands last among the roots, as a new copy would; the other stocked one is still there.
        Assert.Equal(new[] { "Earlier", "Thing", "Later", "Thing" }, taken.Roots);
        Assert.Equal(new[] { "Earlier", "Later", "Thing" }, fresh.Roots);
        Assert.Equal(1, stock!.Count);
        Assert.Equal(0, stock.Misses);
    }

    [Fact]
    public void Stocked_copies_go_with_the_scene_and_an_empty_stock_instantiates()
    {
        var f = new EngineFixture();
        var journal = new List<string>();
        var stock = new TemplateStock(f.Engine, Build(journal));
        stock.Fill(3);
        Assert.Equal(3, stock.Count);
        stock.Fill(2);
        Assert.Equal(3, stock.Count);

        f.Engine.UnloadSceneObjects();
        Assert.Empty(f.Engine.RootObjects);
        Assert.Empty(journal);

        var copy = stock.Take(Vector3.Zero, Quaternion.Identity);
        Assert.True(copy.Exists);
        Assert.Equal(1, stock.Misses);
        Assert.Equal(0, stock.Count);
        Assert.Equal(new[] { "child:created", "child:enabled", "root:created", "root:enabled" }, journal);
    }
}
