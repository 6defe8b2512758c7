using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The instancing shader: one directional light plus a sky-tinted ambient, the colour carried per instance in the
/// bottom row of the instance matrix and multiplied by the mesh's vertex colours; boxes and cylinders get softly
/// rounded edges by light alone (their normals lean out near each edge), with no extra geometry. Two builds of it: the plain one
/// turns normals by the instance matrix as it is, which is exact whenever the scale cannot bend a normal (a uniform
/// scale, or a shape whose normals lie along its scaled axes); the stretched one also divides by the squared scale
/// for curved shapes scaled unevenly. The renderer picks per instance on the CPU. Needs a window.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The instance matrix sits at the same attribute slots in every instancing shader: raylib leaves a mesh's
    // instanced slots enabled in its vertex array after a draw, so one shape drawn by two shaders must find them there.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLocal;
        flat out vec3 fragLocalNormal;
        flat out vec3 fragScale;
        flat out mat3 fragAxes;
        void main()
        {
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            // The bottom row holds the colour; an affine transform never needs it, so the columns are used as they are.
            fragColor = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]) * vertexColor;
            mat3 linear = mat3(instanceTransform);
            fragScale = vec3(length(linear[0]), length(linear[1]), length(linear[2]));
            fragAxes = mat3(linear[0] / max(fragScale.x, 1e-8), linear[1] / max(fragScale.y, 1e-8), linear[2] / max(fragScale.z, 1e-8));
        #ifdef STRETCHED
            // R * S^-1 * n is M * S^-2 * n.
            vec3 scale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scale2, vec3(1e-8)));
        #else
            fragNormal = linear * vertexNormal;
        #endif
            gl_Position = mvp * vec4(linear * vertexPosition + instanceTransform[3].xyz, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLocal;
        flat in vec3 fragLocalNormal;
        flat in vec3 fragScale;
        flat in mat3 fragAxes;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float unlit;
        uniform float striped;
        uniform float bevel;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float rim = 0.0;
            if (bevel > 0.5 && bevel < 1.5)
            {
                // A rounded edge on a box: near each edge of a face the normal leans out towards the neighbouring
                // face, over a band a fifth of the block's thinnest side (at most 0.025), so every edge catches
                // the light or falls into shade as a real bevel would.
                float width = min(0.025, 0.2 * min(min(fragScale.x, fragScale.y), fragScale.z));
                vec3 toEdge = (0.5 - abs(fragLocal)) * fragScale;
                vec3 lean = (1.0 - smoothstep(vec3(0.0), vec3(width), toEdge)) * (1.0 - abs(fragLocalNormal));
                n = normalize(fragAxes * (fragLocalNormal + 0.9 * lean * sign(fragLocal)));
                rim = max(lean.x, max(lean.y, lean.z));
            }
            else if (bevel > 1.5)
            {
                // The same on a cylinder (radius 0.5, y from -1 to 1): the caps lean out towards the side near
                // the rim, the side leans towards the caps near its ends.
                float width = min(0.025, 0.2 * min(fragScale.x, 2.0 * fragScale.y));
                float r = length(fragLocal.xz);
                vec3 radial = vec3(fragLocal.x, 0.0, fragLocal.z) / max(r, 1e-5);
                vec3 up = vec3(0.0, sign(fragLocal.y), 0.0);
                bool cap = abs(fragLocalNormal.y) > 0.5;
                float toEdge = cap ? (0.5 - r) * fragScale.x : (1.0 - abs(fragLocal.y)) * fragScale.y;
                rim = 1.0 - smoothstep(0.0, width, toEdge);
                vec3 local = cap ? up + 0.9 * rim * radial : radial + 0.9 * rim * up;
                n = normalize(fragAxes * local);
            }
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Faces turned up get a little more of the sky than faces turned sideways or down.
            float sky = ambient * (0.9 + 0.1 * n.y);
            vec3 base = fragColor.rgb;
            if (striped > 0.5)
            {
                // Three diagonal bands across the unit shape, fixed to it as it tumbles; the dark share reads in grey.
                float band = fract((fragLocal.x + fragLocal.y + fragLocal.z) * 3.0);
                float edge = fwidth(band) + 1e-4;
                float dark = smoothstep(0.5 - edge, 0.5, band) * (1.0 - smoothstep(1.0 - edge, 1.0, band));
                base = mix(base, base * 0.28, dark);
            }
            vec3 lit = base * (sky + (1.0 - ambient) * diffuse * lightColor) * (1.0 - 0.1 * rim);
            finalColor = vec4(mix(lit, base, unlit), fragColor.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _unlit;
    private readonly int _striped;
    private readonly int _bevel;

    public LitShader(bool stretched)
    {
        string vertex = VertexSource.Replace("#version 330", stretched ? "#version 330\n#define STRETCHED" : "#version 330", StringComparison.Ordinal);
        Shader = Raylib.LoadShaderFromMemory(vertex, FragmentSource);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _striped = Raylib.GetShaderLocation(Shader, "striped");
        _bevel = Raylib.GetShaderLocation(Shader, "bevel");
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

    public void SetStriped(bool striped) =>
        Raylib.SetShaderValue(Shader, _striped, striped ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Rounded edges for a box or a cylinder (the shape's own axes and size tell where its edges are).</summary>
    public void SetBevel(MeshKind mesh) =>
        Raylib.SetShaderValue(Shader, _bevel, mesh switch { MeshKind.Box => 1f, MeshKind.Cylinder => 2f, _ => 0f }, ShaderUniformDataType.Float);

    /// <summary>Unloading the material also unloads the shader, as it is not raylib's default one.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
