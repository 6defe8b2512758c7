using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The instancing shader: one directional light plus a sky-tinted ambient, the colour carried per instance in the
/// bottom row of the instance matrix. Needs a window.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            // Normals of a rotated and scaled shape: R * S^-1 * n, which is M * S^-2 * n.
            mat3 linear = mat3(model);
            vec3 scale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = normalize(linear * (vertexNormal / max(scale2, vec3(1e-8))));
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Faces turned up get a little more of the sky than faces turned down.
            float sky = ambient * (0.85 + 0.15 * n.y);
            vec3 lit = fragColor.rgb * (sky + (1.0 - ambient) * diffuse * lightColor);
            finalColor = vec4(mix(lit, fragColor.rgb, unlit), fragColor.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _unlit;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
    }

    public Shader Shader { get; }

    /// <summary>A raylib material that carries the shader into DrawMeshInstanced.</summary>
    public Raylib_cs.Material Material { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Uploads the light of <see cref="Lighting"/>; once per frame.</summary>
    public void SetLight()
    {
        Vector3 direction = Lighting.Direction;
        Color c = Lighting.Color;
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, MathUtil.Clamp01(Lighting.Ambient), ShaderUniformDataType.Float);
    }

    public void SetUnlit(bool unlit) =>
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Unloading the material also unloads the shader, as it is not raylib's default one.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
