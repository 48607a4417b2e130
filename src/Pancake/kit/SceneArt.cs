using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Kit;

/// <summary>The painted sprites the screens use, by name (painted once per run, on first use).</summary>
internal static class SceneArt
{
    /// <summary>The painted sprite, or null where none is painted (a widget then draws its colour block).</summary>
    public static Sprite? Get(GameEngine engine, string name)
    {
        _ = engine;
        return PancakeArt.TryGet(name, out var sprite) ? sprite : null;
    }

    /// <summary>The painted sprite, or a small block of <paramref name="color"/> with the same name
    /// (names matter: the countdown images are told apart by their sprite's name).</summary>
    public static Sprite Require(GameEngine engine, string name, Color color)
        => Get(engine, name) ?? Block(name, color);

    private static Sprite Block(string name, Color color)
    {
        const int size = 4;
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(color.R * 255f);
            rgba[i + 1] = (byte)(color.G * 255f);
            rgba[i + 2] = (byte)(color.B * 255f);
            rgba[i + 3] = (byte)(color.A * 255f);
        }
        return new Sprite(name, size, size, rgba, pixelsPerUnit: size);
    }
}
