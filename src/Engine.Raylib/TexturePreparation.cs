using Zorvic.Engine.Raylib.Drawing;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Raylib;

/// <summary>
/// Work for the window's first frame that needs no window: the mipmaps of the large sprites the
/// loaded scene shows, built on the calling thread so the first draw only uploads them.
/// </summary>
public static class TexturePreparation
{
    /// <summary>
    /// Builds the mipmaps for every large sprite on the engine's renderers and UI images. Call on a
    /// worker before the engine's first frame (the window may still be opening); a sprite that
    /// shows up later is mipmapped when first drawn, as always. Returns how many sprites it prepared.
    /// </summary>
    public static int PrepareShown(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var prepared = 0;
        var renderers = engine.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var sprite = renderers[i] switch
            {
                SpriteRenderer r => r.Sprite,
                MeshRenderer m => m.Texture,
                ParticleSystem p => p.Sprite,
                _ => null,
            };
            if (sprite is not null && TextureCache.Prepare(sprite)) prepared++;
        }
        var ui = engine.Ui;
        ui.RebuildDrawLists();
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            var canvas = ui.CanvasAt(c);
            for (var i = 0; i < canvas.GraphicCount; i++)
            {
                if (canvas.GraphicAt(i) is UiImage { Sprite: { } sprite } && TextureCache.Prepare(sprite)) prepared++;
            }
        }
        return prepared;
    }
}
