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

    private readonly Dictionary<int, Texture2D> textures = new();

    public int Count => textures.Count;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.Id, out var texture)) return texture;
        var mipmapped = Math.Max(sprite.Width, sprite.Height) >= MipmapFromPixels;
        fixed (byte* pixels = sprite.Rgba)
        {
            // The image only borrows the sprite's array for the upload; it is never unloaded.
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (mipmapped)
            {
                // On the CPU, into a copy (ImageMipmaps reallocates the pixels): see GameFont.
                var copy = ImageCopy(image);
                ImageMipmaps(ref copy);
                texture = LoadTextureFromImage(copy);
                UnloadImage(copy);
            }
            else
            {
                texture = LoadTextureFromImage(image);
            }
        }
        SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite.Id] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) UnloadTexture(texture);
        textures.Clear();
    }
}
