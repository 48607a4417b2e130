using System.Numerics;

namespace Zorvic.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward axis (+Z local) with +Y local up; +X local is screen right.
/// Screen points are window pixels (origin top-left, y down) with z the depth along the view axis.
/// </summary>
public sealed class Camera : Component, IEnabled, IDisabled
{
    public Projection Projection { get; set; } = Projection.Perspective;
    /// <summary>Vertical field of view of a perspective camera, in degrees.</summary>
    public float FieldOfViewDegrees { get; set; } = 60f;
    /// <summary>Half the visible height of an orthographic camera, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public Color ClearColor { get; set; } = new(0.2f, 0.2f, 0.25f);
    /// <summary>Cameras draw in ascending depth; the main camera is usually alone.</summary>
    public int Depth { get; set; }

    public void OnEnabled() => Engine.Renderers.AddCamera(this);
    public void OnDisabled() => Engine.Renderers.RemoveCamera(this);

    private float ScreenW => Math.Max(1, Engine.Screen.Width);
    private float ScreenH => Math.Max(1, Engine.Screen.Height);
    public float Aspect => ScreenW / ScreenH;

    /// <summary>Pixels per unit of view-plane height at depth 1 (perspective) or per world unit (orthographic).</summary>
    private float PixelScale => Projection == Projection.Perspective
        ? ScreenH * 0.5f / MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f)
        : ScreenH * 0.5f / OrthographicSize;

    /// <summary>World point to (pixel x, pixel y, depth along the view axis).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var t = Transform;
        var rel = world - t.Position;
        var x = Vector3.Dot(rel, t.Right);
        var y = Vector3.Dot(rel, t.Up);
        var z = Vector3.Dot(rel, t.Forward);
        var s = PixelScale;
        if (Projection == Projection.Perspective)
        {
            var d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            return new Vector3(ScreenW * 0.5f + x / d * s, ScreenH * 0.5f - y / d * s, z);
        }
        return new Vector3(ScreenW * 0.5f + x * s, ScreenH * 0.5f - y * s, z);
    }

    /// <summary>Pixel point with a depth (z, along the view axis) back to the world.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var t = Transform;
        var s = PixelScale;
        var nx = (screen.X - ScreenW * 0.5f) / s;
        var ny = (ScreenH * 0.5f - screen.Y) / s;
        if (Projection == Projection.Perspective)
            return t.Position + t.Right * (nx * screen.Z) + t.Up * (ny * screen.Z) + t.Forward * screen.Z;
        return t.Position + t.Right * nx + t.Up * ny + t.Forward * screen.Z;
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        var s = PixelScale;
        var nx = (screen.X - ScreenW * 0.5f) / s;
        var ny = (ScreenH * 0.5f - screen.Y) / s;
        if (Projection == Projection.Perspective)
            return new Ray(t.Position, Vector3.Normalize(t.Right * nx + t.Up * ny + t.Forward));
        return new Ray(t.Position + t.Right * nx + t.Up * ny, t.Forward);
    }

    /// <summary>World → camera space (x right, y up, z depth), row-vector convention (v * M).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Vector3 r = t.Right, u = t.Up, f = t.Forward, p = t.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(p, r), -Vector3.Dot(p, u), -Vector3.Dot(p, f), 1);
        }
    }

    /// <summary>Camera space → OpenGL clip space (depth −1 at near, +1 at far), row-vector convention.
    /// Transpose the product for column-vector APIs. The mapping keeps +X on screen right, so the
    /// world is drawn left-handed: a backend must not cull by winding.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = Near;
            var f = Far;
            if (Projection == Projection.Perspective)
            {
                var k = 1f / MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f);
                return new Matrix4x4(
                    k / Aspect, 0, 0, 0,
                    0, k, 0, 0,
                    0, 0, (f + n) / (f - n), 1,
                    0, 0, -2 * f * n / (f - n), 0);
            }
            return new Matrix4x4(
                1f / (OrthographicSize * Aspect), 0, 0, 0,
                0, 1f / OrthographicSize, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
    }
}
