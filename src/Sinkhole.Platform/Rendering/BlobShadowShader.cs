using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Soft shadows on the ground from the same instance matrices the shapes were drawn with: each instance becomes a
/// flat quad on the ground plane under its shape, pushed along the light by its height, as wide as the shape's
/// footprint, dark in the middle (where the shape touches the ground, a little occlusion) and fading out to its
/// edge. It fades as the shape rises and vanishes once its centre is below the ground (a shape dropping into an
/// opening). Nothing is computed on the CPU for it. Needs a window.
/// </summary>
internal sealed class BlobShadowShader : IDisposable
{
    // The instance matrix sits at the same attribute slots in every instancing shader: raylib leaves a mesh's
    // instanced slots enabled in its vertex array after a draw, so one shape drawn by two shaders must find them there.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform float groundHeight;
        uniform float strength;
        uniform float reach;
        out vec2 fragLocal;
        out float fragStrength;
        out float fragContact;
        void main()
        {
            vec3 centre = instanceTransform[3].xyz;
            mat3 linear = mat3(instanceTransform);
            // Half extents of the shape's box in world axes.
            vec3 ext = 0.5 * (abs(linear[0]) + abs(linear[1]) + abs(linear[2]));
            float above = centre.y - groundHeight;
            float lift = max(above - ext.y, 0.0);
            fragStrength = above > 0.0 ? strength * clamp(1.0 - lift / reach, 0.0, 1.0) : 0.0;
            fragContact = clamp(1.0 - lift / (0.5 * reach), 0.0, 1.0);
            // The light pushes the shadow away from it, more for higher shapes; the blob spreads as it rises.
            vec2 drop = lightDirection.xz / max(-lightDirection.y, 0.2) * (above * 1.5 + 0.02);
            vec2 size = ext.xz * 2.0 * (1.3 + lift) + vec2(0.03);
            fragLocal = vertexPosition.xz * 2.0;
            vec3 world = vec3(centre.x + drop.x + vertexPosition.x * size.x, groundHeight + 0.002, centre.z + drop.y + vertexPosition.z * size.y);
            gl_Position = fragStrength > 0.0 ? mvp * vec4(world, 1.0) : vec4(0.0, 0.0, -2.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragLocal;
        in float fragStrength;
        in float fragContact;
        uniform vec3 shadowColor;
        out vec4 finalColor;
        void main()
        {
            // A rounded square, (x^4 + y^4)^(1/4): boxes get square-ish shadows, round shapes sit inside it.
            // Square roots, not pow: software GL pays dearly for pow on every covered pixel.
            vec2 q = fragLocal * fragLocal;
            float r = sqrt(sqrt(dot(q, q)));
            float soft = 1.0 - smoothstep(0.45, 1.0, r);
            float contact = fragContact * (1.0 - smoothstep(0.55, 0.85, r));
            finalColor = vec4(shadowColor, fragStrength * (0.55 * soft + 0.45 * contact));
        }
        """;

    private readonly int _lightDirection;
    private readonly int _groundHeight;
    private readonly int _strength;
    private readonly int _reach;
    private readonly int _shadowColor;

    public BlobShadowShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _groundHeight = Raylib.GetShaderLocation(Shader, "groundHeight");
        _strength = Raylib.GetShaderLocation(Shader, "strength");
        _reach = Raylib.GetShaderLocation(Shader, "reach");
        _shadowColor = Raylib.GetShaderLocation(Shader, "shadowColor");
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
    }

    public Raylib_cs.Material Material { get; }

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Uploads the light and the shadow settings of <see cref="Lighting"/>; once per frame with shadows on.</summary>
    public void SetLight()
    {
        Core.Color c = Lighting.ShadowColor;
        Raylib.SetShaderValue(Shader, _lightDirection, Lighting.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundHeight, Lighting.ShadowGroundHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _strength, MathUtil.Clamp01(Lighting.ShadowStrength), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _reach, MathF.Max(0.01f, Lighting.ShadowReach), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowColor, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadMaterial(Material);
}
