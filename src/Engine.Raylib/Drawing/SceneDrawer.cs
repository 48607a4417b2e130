/*
 * Renders one frame of the scene in two passes over the engine's renderer list. Draw loads the
 * camera's matrices into rlgl, sends opaque meshes straight to the GPU and queues everything else
 * in a reused array, which it then sorts and draws with depth writes off. Meshes draw at once
 * while sprites, texts and particles collect in rlgl's batch, so the batch is flushed wherever the
 * order or a state change matters. At the end the 2D state is restored for whatever is drawn next.
 */
using System.Numerics;
using Raylib_cs;
using Zorvic.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>
/// Draws the world through the main camera: opaque meshes first, then sprites, 3D texts, particles
/// and see-through meshes, alpha blended in sorting order and, within one order, farthest first.
/// Allocates nothing per frame once its lists have grown to the scene's size.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    /// <summary>
    /// Entries of order 0 at depths 5 and 9 and one of order 1 at depth 20 draw as 9, 5, 20: order
    /// outranks depth. The sort is unstable, so Sequence settles ties and keeps equal entries from
    /// swapping between frames.
    /// </summary>
    private static readonly Comparison<Blended> BackToFront = static (a, b) =>
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    };

    private readonly MeshLibrary meshes;
    private readonly TextureCache textures;
    private readonly Fonts fonts;
    private readonly Texture2D softDot;
    /// <summary>
    /// Only the first blendedCount entries belong to the current frame; the array is kept between
    /// frames and never shrinks.
    /// </summary>
    private Blended[] blended = new Blended[64];
    private int blendedCount;

    private struct Blended
    {
        public Renderer Renderer;
        public int Order;
        public float Depth;
        public int Sequence;
    }

    public SceneDrawer(TextureCache textures, Fonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        meshes = new MeshLibrary();
        softDot = MakeSoftDot();
    }

    /// <summary>
    /// Opaque meshes plus queued renderers of the last Draw, counting also a queued sprite or text
    /// that turned out to have nothing to show.
    /// </summary>
    public int LastDrawnCount { get; private set; }

    public void Draw(GameEngine engine, Camera camera)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var cameraPosition = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        // Batched vertices take the matrices in force when they are flushed, so anything still
        // waiting must go out before the camera's are loaded.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib-cs takes column-vector matrices; ours are row-vector.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The camera mapping is left-handed, so windings flip: cull nothing.
        Rlgl.DisableBackfaceCulling();

        var registry = engine.Renderers;
        blendedCount = 0;
        var drawn = 0;
        for (var i = 0; i < registry.Count; i++)
        {
            var r = registry[i];
            // The colour's alpha alone decides, not the texture's. From 0.999 up, alpha rounds to
            // byte 255, so nothing visibly translucent takes this path.
            if (r is MeshRenderer mesh && mesh.Color.A >= 0.999f)
            {
                meshes.Draw(mesh, mesh.Transform.WorldMatrix, mesh.Texture is { } t ? textures.Get(t) : null);
                drawn++;
                continue;
            }
            var position = r.Transform.Position;
            // Depth is measured along the view direction, not as straight-line distance, so
            // objects side by side on a plane facing the camera tie and keep registry order.
            AddBlended(r, Vector3.Dot(position - cameraPosition, forward), i);
        }

        if (blendedCount > 0)
        {
            blended.AsSpan(0, blendedCount).Sort(BackToFront);
            // The depth mask changes at once but batched quads are deferred, hence a flush on both
            // sides of the switch. Depth testing stays on, so opaque meshes still hide blended
            // items, while blended items cannot cut holes in one another.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < blendedCount; i++)
            {
                var r = blended[i].Renderer;
                switch (r)
                {
                    case SpriteRenderer sprite:
                        DrawSprite(sprite);
                        break;
                    case TextMesh text:
                        DrawTextMesh(text);
                        break;
                    case ParticleSystem particles:
                        DrawParticles(particles, right, up);
                        break;
                    case MeshRenderer mesh:
                        // A mesh skips the batch, so farther quads still waiting there would
                        // otherwise be painted after it.
                        Rlgl.DrawRenderBatchActive();
                        meshes.Draw(mesh, mesh.Transform.WorldMatrix, mesh.Texture is { } t ? textures.Get(t) : null);
                        break;
                }
                // Drops the reference so the reused array does not keep a removed renderer alive.
                blended[i].Renderer = null!;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        LastDrawnCount = drawn + blendedCount;

        // Back to raylib's 2D state: pops the projection, resets the modelview, no depth test.
        EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    private void AddBlended(Renderer r, float depth, int sequence)
    {
        if (blendedCount == blended.Length) Array.Resize(ref blended, blended.Length * 2);
        blended[blendedCount++] = new Blended { Renderer = r, Order = r.SortingOrder, Depth = depth, Sequence = sequence };
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { } sprite) return;
        var size = renderer.DrawSize ?? sprite.WorldSize;
        var pivot = sprite.Pivot;
        // The pivot is a fraction of the size measured from the bottom left: pivot (0.5, 0) with
        // size (2, 1) gives x from -1 to 1 and y from 0 to 1. Flipping swaps texture coordinates
        // below, so the quad itself stays put.
        float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
        float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
        var world = renderer.Transform.WorldMatrix;
        var tl = Vector3.Transform(new Vector3(x0, y1, 0), world);
        var bl = Vector3.Transform(new Vector3(x0, y0, 0), world);
        var br = Vector3.Transform(new Vector3(x1, y0, 0), world);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0), world);
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (renderer.FlipX) (u0, u1) = (u1, u0);
        if (renderer.FlipY) (v0, v1) = (v1, v0);
        Quads.Textured(textures.Get(sprite).Id, tl, bl, br, tr, u0, v0, u1, v1, MeshLibrary.ToRaylib(renderer.Color));
    }

    private void DrawTextMesh(TextMesh text)
    {
        if (text.Text.Length == 0) return;
        var world = text.Transform.WorldMatrix;
        var font = text.Bold ? fonts.Bold : fonts.Regular;
        var size = text.CharacterSize;
        var lines = TextPainter.LineCount(text.Text);
        var blockHeight = TextPainter.BlockHeight(lines, size);
        // Local plane: x right, y up; the anchor point sits at the object's position.
        var width = MaxLineWidth(font, text.Text, size);
        // With width 4 and a centred anchor, left is -2. The box later passed to DrawBlock has
        // exactly the block's height, so the vertical anchor is applied here and adds nothing
        // there.
        var left = -width * TextPainter.Horizontal(text.Anchor);
        var top = blockHeight * TextPainter.Vertical(text.Anchor);
        var origin = Vector3.Transform(new Vector3(left, top, 0), world);
        // TransformNormal drops the translation but keeps rotation and scale, so the text grows
        // with its object.
        var right = Vector3.TransformNormal(Vector3.UnitX, world);
        var down = Vector3.TransformNormal(-Vector3.UnitY, world);
        if (text.OutlineColor.A > 0f)
        {
            var outline = MeshLibrary.ToRaylib(text.OutlineColor);
            var d = size * 0.06f;
            // Twelve copies, 30 degrees apart on a circle of 6% of the character size, go down
            // first so that the face covers their middle.
            for (var k = 0; k < 12; k++)
            {
                var (sin, cos) = MathF.SinCos(k * MathF.Tau / 12);
                var offset = right * (d * cos) + down * (d * sin);
                TextPainter.DrawBlock(font, text.Text, size, text.Anchor, origin + offset, width, blockHeight, right, down, outline);
            }
        }
        TextPainter.DrawBlock(font, text.Text, size, text.Anchor, origin, width, blockHeight, right, down, MeshLibrary.ToRaylib(text.Color));
    }

    private static float MaxLineWidth(GameFont font, string text, float size)
    {
        var max = 0f;
        var start = 0;
        // The <= lets the empty line after a final '\n' be visited: "ab\n" measures 0 to 2, then 3
        // to 3, and stops at 4.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            max = Math.Max(max, font.Measure(text, start, end, size));
            start = end + 1;
        }
        return max;
    }

    private void DrawParticles(ParticleSystem system, Vector3 cameraRight, Vector3 cameraUp)
    {
        var texture = system.Sprite is { } s ? textures.Get(s) : softDot;
        for (var i = 0; i < system.AliveCount; i++)
        {
            ref readonly var p = ref system.GetParticle(i);
            var half = system.SizeAt(p) * 0.5f;
            if (half <= 0f) continue;
            var angle = p.Rotation * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            // Half-axes of a square parallel to the camera plane, turned by the particle's angle:
            // at 90 degrees ax points along the camera's up and ay along its left.
            var ax = (cameraRight * cos + cameraUp * sin) * half;
            var ay = (cameraUp * cos - cameraRight * sin) * half;
            var c = p.Position;
            Quads.Textured(texture.Id, c - ax + ay, c - ax - ay, c + ax - ay, c + ax + ay, 0, 0, 1, 1, MeshLibrary.ToRaylib(system.ColorAt(p)));
        }
    }

    // A white disc with a soft edge: particles without a sprite of their own look like puffs, not squares.
    private static unsafe Texture2D MakeSoftDot()
    {
        const int n = 64;
        var rgba = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2 - 1;
                var dy = (y + 0.5f) / n * 2 - 1;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque out to two thirds of the radius, then a linear fall to 0 at the rim; at d
                // = 5/6 alpha is 0.5. The colour stays white even where alpha is 0, so bilinear
                // filtering does not darken the edge.
                var a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                var i = (y * n + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255);
            }
        }
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>
    /// The texture cache and fonts were passed in and are left to their owner.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        UnloadTexture(softDot);
    }
}
