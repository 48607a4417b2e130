using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.App.Demo;

/// <summary>
/// Drops a box over the plate every <see cref="IntervalSeconds"/> game seconds, keeps at most
/// <see cref="MaxBoxes"/> (the oldest goes) and clears boxes that fell off the world. The first
/// two land left and right of the plate's centre, the rest at random.
/// </summary>
public sealed class BoxSpawner : Component, IStarted, IUpdate
{
    private readonly List<SceneObject> boxes = new();
    private int dropped;
    private int shownCount = -1;

    public float FirstDropSeconds { get; set; } = 0.5f;
    public float IntervalSeconds { get; set; } = 1.1f;
    public int MaxBoxes { get; set; } = 14;
    public float DropHeight { get; set; } = 3.2f;
    public float FallOutY { get; set; } = -8f;
    public UiText? Counter { get; set; }

    public int LiveCount => boxes.Count;

    public void OnStart() => StartSequence(Drops());

    private IEnumerator<Wait> Drops()
    {
        yield return Wait.ForSeconds(FirstDropSeconds);
        while (true)
        {
            Drop();
            yield return Wait.ForSeconds(IntervalSeconds);
        }
    }

    /// <summary>Drops one box now (the button calls this too).</summary>
    public void Drop()
    {
        dropped++;
        var x = dropped switch
        {
            1 => -0.9f,
            2 => 0.9f,
            _ => Engine.Random.Range(-1.2f, 1.2f),
        };
        var plateX = Engine.Find(DemoScene.PlateName)?.Transform.Position.X ?? 0f;
        var box = DemoScene.CreateBox(Engine, "Box" + dropped, new Vector3(plateX + x, DropHeight, 0f), Engine.Random.Range(-20f, 20f));
        boxes.Add(box);
        if (boxes.Count > MaxBoxes)
        {
            Engine.Destroy(boxes[0]);
            boxes.RemoveAt(0);
        }
    }

    public void OnUpdate()
    {
        for (var i = boxes.Count - 1; i >= 0; i--)
        {
            var box = boxes[i];
            if (!box.Exists || box.Transform.Position.Y < FallOutY)
            {
                Engine.Destroy(box);
                boxes.RemoveAt(i);
            }
        }
        if (Counter is not null && shownCount != boxes.Count)
        {
            shownCount = boxes.Count;
            Counter.Text = "Boxes: " + shownCount;
        }
    }
}
