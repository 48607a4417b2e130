/*
 * Builds four meshes once, each a unit in size, and draws renderers by scaling them, so a change
 * of size needs no new geometry. The constructor uploads the meshes, compiles the shader and sets
 * the light direction, so it needs an open graphics context. Draw then writes the flags, colour
 * and texture into the one shared material before issuing a mesh, and a capsule reuses that state
 * for its three parts. Matrices are composed row-vector style and transposed at the DrawMesh call.
 */
using System.Numerics;
using Raylib_cs;
using Zorvic.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Zorvic.Engine.Rendering.Color;

namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>
/// The primitive shapes as unit meshes on the GPU, drawn with one shader that gives a
/// directional light from above and in front of the camera plus a sky/ground ambient term.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>
    /// Raylib fills the attributes, mvp and matNormal by looking up these names, so renaming one
    /// leaves it unset. The w of 0 keeps translation out of the normal.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient runs from 0.42 for a normal pointing down to 0.55 for one pointing up, and the
    /// directional part adds at most 0.45. A top face has a dot product of about 0.85 with the
    /// light, giving 0.42 + 0.13 + 0.38 = 0.93. With lit at 0 the mix returns 1, so the colour
    /// passes unshaded.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 towardLight;
        uniform float lit;
        uniform float twoSided;
        out vec4 finalColor;
        void main() {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
            float d = dot(n, towardLight);
            if (twoSided > 0.5) d = abs(d);
            float light = 0.42 + 0.13 * (0.5 + 0.5 * n.y) + 0.45 * max(d, 0.0);
            light = mix(1.0, light, lit);
            finalColor = vec4(texel.rgb * colDiffuse.rgb * light, texel.a * colDiffuse.a);
        }
        """;

    private readonly Mesh cube;
    private readonly Mesh sphere;
    private readonly Mesh cylinder;
    private readonly Mesh quad;
    private readonly Shader shader;
    private Material material;
    private readonly int litLoc;
    private readonly int twoSidedLoc;
    private readonly int towardLightLoc;
    private readonly Texture2D white;
    /// <summary>
    /// Last uploaded values; -1 matches neither 0 nor 1, so the first SetUniforms call uploads
    /// both.
    /// </summary>
    private float currentLit = -1;
    private float currentTwoSided = -1;

    public MeshLibrary()
    {
        cube = GenMeshCube(1, 1, 1);
        sphere = GenMeshSphere(0.5f, 16, 24);
        cylinder = GenMeshCylinder(0.5f, 1f, 24);
        quad = BuildQuad();
        shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        litLoc = GetShaderLocation(shader, "lit");
        twoSidedLoc = GetShaderLocation(shader, "twoSided");
        towardLightLoc = GetShaderLocation(shader, "towardLight");
        material = LoadMaterialDefault();
        material.Shader = shader;
        // Wraps raylib's own default white texture, so an untextured shape shows its plain colour;
        // it is not owned here and must not be unloaded.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetShaderValue(shader, towardLightLoc, Vector3.Normalize(new Vector3(-0.3f, 1f, -0.55f)), ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws one shape; <paramref name="world"/> is the row-vector local-to-world matrix.</summary>
    public void Draw(MeshRenderer renderer, in Matrix4x4 world, Texture2D? texture)
    {
        var size = renderer.Size;
        // Scaling comes before the offset, so the offset is not multiplied by the size: a box of
        // size 2 with offset 1 on X spans 0 to 2.
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(renderer.Offset);
        SetUniforms(renderer.Unlit ? 0f : 1f, renderer.Shape == MeshShape.Quad ? 1f : 0f);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(renderer.Color);
        // The material keeps its last texture, so the fallback must be assigned too, or the
        // previous renderer's texture would show.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
        switch (renderer.Shape)
        {
            case MeshShape.Box:
                DrawMesh(cube, material, Matrix4x4.Transpose(local * world));
                break;
            case MeshShape.Sphere:
                DrawMesh(sphere, material, Matrix4x4.Transpose(local * world));
                break;
            case MeshShape.Quad:
                DrawMesh(quad, material, Matrix4x4.Transpose(local * world));
                break;
            case MeshShape.Cylinder:
                // The generated cylinder stands on y = 0; centre it.
                DrawMesh(cylinder, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * local * world));
                break;
            case MeshShape.Capsule:
                DrawCapsule(size, renderer.Offset, world);
                break;
        }
    }

    // Size is (diameter, height, diameter): a cylinder between two spheres, the whole height long.
    private void DrawCapsule(Vector3 size, Vector3 offset, in Matrix4x4 world)
    {
        // For size (1, 3, 1) the straight part is 2 and the ball centres sit at ±1, so the ends
        // reach ±1.5. A height below the diameter leaves no straight part, and both balls coincide
        // as one of the full diameter.
        var diameter = Math.Max(size.X, size.Z);
        var straight = Math.Max(0f, size.Y - diameter);
        var shift = Matrix4x4.CreateTranslation(offset) * world;
        var body = Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size.X, straight, size.Z) * shift;
        DrawMesh(cylinder, material, Matrix4x4.Transpose(body));
        var ball = Matrix4x4.CreateScale(size.X, diameter, size.Z);
        DrawMesh(sphere, material, Matrix4x4.Transpose(ball * Matrix4x4.CreateTranslation(0, straight * 0.5f, 0) * shift));
        DrawMesh(sphere, material, Matrix4x4.Transpose(ball * Matrix4x4.CreateTranslation(0, -straight * 0.5f, 0) * shift));
    }

    private void SetUniforms(float lit, float twoSided)
    {
        if (lit != currentLit)
        {
            currentLit = lit;
            SetShaderValue(shader, litLoc, lit, ShaderUniformDataType.Float);
        }
        if (twoSided != currentTwoSided)
        {
            currentTwoSided = twoSided;
            SetShaderValue(shader, twoSidedLoc, twoSided, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128. The clamp precedes the
    /// byte cast, so 1.2 gives 306 and then 255 instead of wrapping to 50.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    // A 1×1 square in the XY plane facing −Z (towards a camera looking along +Z); image row 0 at the top.
    private static Mesh BuildQuad()
    {
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        ReadOnlySpan<float> positions = [-0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0];
        ReadOnlySpan<float> uvs = [0, 1, 1, 1, 1, 0, 0, 0];
        ReadOnlySpan<float> normals = [0, 0, -1, 0, 0, -1, 0, 0, -1, 0, 0, -1];
        ReadOnlySpan<ushort> indices = [0, 1, 2, 0, 2, 3];
        positions.CopyTo(mesh.VerticesAs<float>());
        uvs.CopyTo(mesh.TexCoordsAs<float>());
        normals.CopyTo(mesh.NormalsAs<float>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        // The upload writes the buffer ids into the struct, so it has to happen before the struct
        // is returned.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        UnloadMesh(cube);
        UnloadMesh(sphere);
        UnloadMesh(cylinder);
        UnloadMesh(quad);
        // The material's shader is ours; unloading the material would free the default maps too.
        UnloadShader(shader);
    }
}
