using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>
/// Keeps the floating names readable after the camera has moved: a name close to the camera is
/// drawn no taller than <see cref="MaxHeightPixels"/>, a name is kept inside the window, and a
/// name that would cover a nearer one is lifted above it. Names behind the camera are hidden.
/// Each name sits over its avatar's head unless one of these moves it.
/// </summary>
public sealed class ArenaNameTags : Component, ILateUpdate
{
    /// <summary>Where a name sits above its avatar's feet.</summary>
    public static readonly Vector3 HeadOffset = new(0f, 2.95f, 0f);

    public const float BaseCharacterSize = 0.36f;
    public const float MaxHeightPixels = 30f;
    public const float MarginPixels = 6f;

    // A bold face's letters average a little over half their height in width.
    private const float WidthPerCharacter = 0.62f;

    private readonly List<Tag> tags = new();

    /// <summary>One name as placed this frame, in window pixels.</summary>
    public readonly record struct Placed(PlayerManager Player, float Left, float Top, float Right, float Bottom, float HeightPixels);

    public List<Placed> LastPlaced { get; } = new();

    public void OnLateUpdate()
    {
        LastPlaced.Clear();
        if (NetworkManager.instance is not { } network || Engine.MainCamera is not { } camera) return;
        Collect(network, camera);
        tags.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (var i = 0; i < tags.Count; i++) Place(camera, i);
        tags.Clear();
    }

    private void Collect(NetworkManager network, Camera camera)
    {
        foreach (var entry in network.networkPlayers)
        {
            var player = entry.Value;
            if (!player.SceneObject.Exists || player.Transform.Find("NameTag") is not { } tag) continue;
            if (tag.Find("Name")?.SceneObject.GetComponent<TextMesh>() is not { } text) continue;
            var head = player.Transform.Position + HeadOffset;
            var screen = camera.WorldToScreen(head);
            var visible = screen.Z > camera.Near + 0.3f;
            text.Enabled = visible;
            if (!visible)
            {
                tag.Position = head;
                continue;
            }
            // Pixels per world unit at the name's depth, along the camera's up.
            var perUnit = MathF.Abs(camera.WorldToScreen(head + camera.Transform.Up).Y - screen.Y);
            if (perUnit < 1e-3f) continue;
            var size = MathF.Min(BaseCharacterSize, MaxHeightPixels / perUnit);
            text.CharacterSize = size;
            var height = size * perUnit;
            var width = Math.Max(1, text.Text.Length) * height * WidthPerCharacter;
            tags.Add(new Tag(player, tag, head, screen.X, screen.Y, width, height, perUnit, screen.Z));
        }
    }

    private void Place(Camera camera, int index)
    {
        var t = tags[index];
        var w = (float)Engine.Screen.Width;
        var h = (float)Engine.Screen.Height;
        var x = Fit(t.X, t.Width / 2f, w);
        var y = Fit(t.Y, t.Height / 2f, h);
        // Lift it over every nearer name it would cover (nearer ones are already placed).
        for (var pass = 0; pass < tags.Count; pass++)
        {
            var moved = false;
            for (var j = 0; j < index; j++)
            {
                var o = tags[j];
                if (MathF.Abs(x - o.PlacedX) * 2f >= t.Width + o.Width || MathF.Abs(y - o.PlacedY) * 2f >= t.Height + o.Height) continue;
                y = o.PlacedY - (o.Height + t.Height) / 2f - 2f;
                moved = true;
            }
            if (!moved) break;
        }
        y = Fit(y, t.Height / 2f, h);
        tags[index] = t with { PlacedX = x, PlacedY = y };
        var shift = camera.Transform.Right * ((x - t.X) / t.PerUnit) + camera.Transform.Up * ((t.Y - y) / t.PerUnit);
        t.Transform.Position = t.Head + shift;
        LastPlaced.Add(new Placed(t.Player, x - t.Width / 2f, y - t.Height / 2f, x + t.Width / 2f, y + t.Height / 2f, t.Height));
    }

    private static float Fit(float centre, float half, float extent)
    {
        var low = MarginPixels + half;
        var high = extent - MarginPixels - half;
        return low > high ? extent / 2f : Math.Clamp(centre, low, high);
    }

    private readonly record struct Tag(PlayerManager Player, Transform Transform, Vector3 Head, float X, float Y, float Width, float Height, float PerUnit, float Depth)
    {
        public float PlacedX { get; init; } = X;
        public float PlacedY { get; init; } = Y;
    }
}
