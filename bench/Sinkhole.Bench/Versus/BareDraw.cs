/*
 * Draws the bare side's scene with raylib: the floor, the blocks and the pusher are all instances
 * of one unit cube. The constructor builds the mesh, shader, material and camera once, and Draw
 * then issues three instanced draws per frame through DrawInstanced, which changes only the
 * colour. Raylib's window must be open before construction and still be open at Dispose, since the
 * mesh and the shader live in its GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Bench.Versus;

/// <summary>
/// The bare side's drawing on Raylib-cs: one cube mesh, a plain instanced lit shader (normal by the instance's
/// 3 x 3 part, one light plus ambient, colour per draw), the same camera and light as the engine's scene. Needs the window.
/// </summary>
internal sealed class BareDraw : IDisposable
{
    /// <summary>
    /// The upper 3 x 3 part also carries the box's scale, but a cube's normals lie along its own
    /// axes, so the scale only changes their length and normalize takes that out again.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.55 * diffuse), colDiffuse.a);
        }
        """;

    private static readonly Color Background = new(48, 77, 120, 255);
    private readonly Mesh _cube;
    private readonly Shader _shader;
    private Material _material;
    private readonly Camera3D _camera;

    public BareDraw()
    {
        // Edge length 1, so the scale in an instance matrix is the box's size.
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
            // The instance matrix is a vertex attribute and not a uniform, so it is looked up as
            // an attribute; DrawMeshInstanced takes its location from the model matrix slot.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        }
        // The shader uses the direction as given, so it has to be of unit length: the vector's
        // length is 1.25, which makes it (0.36, -0.8, 0.48). A face pointing straight up then gets
        // 0.45 + 0.55 * 0.8 = 0.89 of its colour.
        Vector3 light = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _camera = new Camera3D(VersusScene.CameraPosition, Vector3.Zero, Vector3.UnitY, VersusScene.FieldOfView, CameraProjection.Perspective);
    }

    public void Draw(Matrix4x4[] blocks, Matrix4x4[] floor, Matrix4x4[] pusher)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Raylib.BeginMode3D(_camera);
        DrawInstanced(floor, 1, new Color(205, 205, 210, 255));
        DrawInstanced(blocks, blocks.Length, new Color(235, 140, 60, 255));
        DrawInstanced(pusher, 1, new Color(50, 50, 60, 255));
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private unsafe void DrawInstanced(Matrix4x4[] matrices, int count, Color color)
    {
        // All three draws share this material, so the colour must be set before each draw; raylib
        // passes it to the shader as colDiffuse.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMeshInstanced(_cube, _material, matrices, count);
    }

    /// <summary>Unloading the material unloads its shader too.</summary>
    public void Dispose()
    {
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadMesh(_cube);
    }
}
