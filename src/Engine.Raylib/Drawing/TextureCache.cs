using System.Collections.Concurrent;
using Raylib_cs;
using Zorvic.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>
/// GPU copies of sprites, uploaded the first time each is drawn and kept by <see cref="Sprite.Id"/>
/// (sprites are painted once and never change). Large ones get mipmaps so they stay smooth
/// when drawn small.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Sprites with a side at least this long get mipmaps.</summary>
    private const int MipmapFromPixels = 128;

    // Mipmapped copies built off the window's thread, waiting for their sprite's first draw.
    private static readonly ConcurrentDictionary<int, Image> Prepared = new();

    private readonly Dictionary<int, Texture2D> textures = new();

    public int Count => textures.Count;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.Id, out var texture)) return texture;
        var mipmapped = NeedsMipmaps(sprite);
        if (mipmapped && Prepared.TryRemove(sprite.Id, out var ready))
        {
            texture = LoadTextureFromImage(ready);
            UnloadImage(ready);
        }
        else if (mipmapped)
        {
            var copy = MipmappedCopy(sprite);
            texture = LoadTextureFromImage(copy);
            UnloadImage(copy);
        }
        else
        {
            fixed (byte* pixels = sprite.Rgba)
            {
                // The image only borrows the sprite's array for the upload; it is never unloaded.
                texture = LoadTextureFromImage(Borrowed(sprite, pixels));
            }
        }
        SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite.Id] = texture;
        return texture;
    }

    /// <summary>
    /// Builds the mipmaps of a large sprite ahead of its first draw, on any thread (no GL is
    /// touched), so that draw only uploads them. Small sprites and ones already prepared are skipped.
    /// Returns whether this call built them.
    /// </summary>
    public static bool Prepare(Sprite sprite)
    {
        if (!NeedsMipmaps(sprite) || Prepared.ContainsKey(sprite.Id)) return false;
        var copy = MipmappedCopy(sprite);
        if (Prepared.TryAdd(sprite.Id, copy)) return true;
        UnloadImage(copy);
        return false;
    }

    private static bool NeedsMipmaps(Sprite sprite) => Math.Max(sprite.Width, sprite.Height) >= MipmapFromPixels;

    private static unsafe Image MipmappedCopy(Sprite sprite)
    {
        fixed (byte* pixels = sprite.Rgba)
        {
            // On the CPU, into a copy (ImageMipmaps reallocates the pixels): see GameFont.
            var copy = ImageCopy(Borrowed(sprite, pixels));
            ImageMipmaps(ref copy);
            return copy;
        }
    }

    private static unsafe Image Borrowed(Sprite sprite, byte* pixels) => new()
    {
        Data = pixels,
        Width = sprite.Width,
        Height = sprite.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Dispose()
    {
        foreach (var texture in textures.Values) UnloadTexture(texture);
        textures.Clear();
        // Prepared for a sprite that was never drawn (hidden all along): freed with the window.
        foreach (var id in Prepared.Keys)
        {
            if (Prepared.TryRemove(id, out var image)) UnloadImage(image);
        }
    }
}
