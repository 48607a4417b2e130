using Zorvic.Engine;

namespace Zorvic.Pancake.Samples;

/// <summary>The rows of the menu's "LAN samples" list: each sample adds its own from its registration,
/// in the order the list shows them.</summary>
public sealed class LanSampleCatalog
{
    private readonly List<Row> rows = [];

    /// <summary>A sample's title, a one-line description, and the scene its row opens.</summary>
    public sealed record Row(string Title, string Blurb, string SceneName);

    public static LanSampleCatalog Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var catalog = engine.GetService<LanSampleCatalog>();
        if (catalog is null)
        {
            catalog = new LanSampleCatalog();
            engine.SetService(catalog);
        }
        return catalog;
    }

    public void Add(string title, string blurb, string sceneName) => rows.Add(new Row(title, blurb, sceneName));

    public IReadOnlyList<Row> Rows => rows;
}
