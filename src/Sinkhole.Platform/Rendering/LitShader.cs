using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The instancing shader: one directional light plus a sky-tinted ambient, the colour carried per instance in the
/// bottom row of the instance matrix and multiplied by the mesh's vertex colours; boxes and cylinders get softly
/// rounded edges by light alone (their normals lean out near each edge), with no extra geometry. Built once per
/// kind of draw (<see cref="Variant"/>): the plain normals turn by the instance matrix as it is, which is exact
/// whenever the scale cannot bend a normal (a uniform scale, or a shape whose normals lie along its scaled axes);
/// the stretched ones also divide by the squared scale for curved shapes scaled unevenly (the renderer picks per
/// instance on the CPU); box edges, cylinder rims and the striped marking are each compiled in only where drawn.
/// Needs a window.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The instance matrix sits at the same attribute slots in every instancing shader: raylib leaves a mesh's
    // instanced slots enabled in its vertex array after a draw, so one shape drawn by two shaders must find them there.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        #ifdef BOX_EDGES
        // A box's vertices are all white, so its colour is the instance's, the same over the whole box.
        flat out vec4 fragColor;
        // Per face: where the pixel lies along the face's two axes and the face's half size along them, both in
        // edge band widths (so the edge band is where the distance to the side is below 1).
        out vec2 faceSpot;
        flat out vec2 faceHalf;
        // How much the face's normal and its leans along the two axes face the light, and how much they face up.
        flat out vec3 faceLight;
        flat out vec3 faceUp;
        uniform vec3 lightDirection;
        #else
        out vec3 fragNormal;
        out vec4 fragColor;
        #endif
        #if defined(CYLINDER_EDGES) || defined(STRIPED)
        out vec3 fragLocal;
        #endif
        #ifdef CYLINDER_EDGES
        flat out vec3 fragLocalNormal;
        flat out vec3 fragScale;
        flat out mat3 fragAxes;
        #endif
        void main()
        {
        #if defined(CYLINDER_EDGES) || defined(STRIPED)
            fragLocal = vertexPosition;
        #endif
            // The bottom row holds the colour; an affine transform never needs it, so the columns are used as they are.
            fragColor = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]) * vertexColor;
            mat3 linear = mat3(instanceTransform);
        #if defined(BOX_EDGES) || defined(CYLINDER_EDGES)
            vec3 scale = vec3(length(linear[0]), length(linear[1]), length(linear[2]));
            vec3 unscale = 1.0 / max(scale, vec3(1e-8));
        #endif
        #ifdef BOX_EDGES
            // The band is a fifth of the block's thinnest side, at most 0.025.
            float width = max(min(0.025, 0.2 * min(min(scale.x, scale.y), scale.z)), 1e-8);
            vec3 across = abs(vertexNormal);
            vec3 u = across.x > 0.5 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
            vec3 v = across.z > 0.5 ? vec3(0.0, 1.0, 0.0) : vec3(0.0, 0.0, 1.0);
            vec2 side = vec2(dot(scale, u), dot(scale, v)) * (1.0 / width);
            faceSpot = vec2(dot(vertexPosition, u), dot(vertexPosition, v)) * side;
            faceHalf = 0.5 * side;
            // The face's normal and its two axes in the world (unit length), the axes' share shortened to the lean.
            vec3 normal = linear * (vertexNormal * unscale);
            vec3 alongU = linear * (u * unscale);
            vec3 alongV = linear * (v * unscale);
            faceLight = vec3(dot(normal, -lightDirection), 0.9 * dot(alongU, -lightDirection), 0.9 * dot(alongV, -lightDirection));
            faceUp = vec3(normal.y, 0.9 * alongU.y, 0.9 * alongV.y);
        #elif defined(CYLINDER_EDGES)
            fragLocalNormal = vertexNormal;
            fragScale = scale;
            fragAxes = mat3(linear[0] * unscale.x, linear[1] * unscale.y, linear[2] * unscale.z);
        #endif
        #ifndef BOX_EDGES
        #ifdef STRETCHED
            // R * S^-1 * n is M * S^-2 * n.
            vec3 scale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scale2, vec3(1e-8)));
        #else
            fragNormal = linear * vertexNormal;
        #endif
        #endif
            gl_Position = mvp * vec4(linear * vertexPosition + instanceTransform[3].xyz, 1.0);
        }
        """;

    private const string FragmentSource = """
        #ifdef BOX_EDGES
        flat in vec4 fragColor;
        in vec2 faceSpot;
        flat in vec2 faceHalf;
        flat in vec3 faceLight;
        flat in vec3 faceUp;
        #else
        in vec3 fragNormal;
        in vec4 fragColor;
        #endif
        #if defined(CYLINDER_EDGES) || defined(STRIPED)
        in vec3 fragLocal;
        #endif
        #ifdef CYLINDER_EDGES
        flat in vec3 fragLocalNormal;
        flat in vec3 fragScale;
        flat in mat3 fragAxes;
        #endif
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            float rim = 0.0;
        #if defined(BOX_EDGES)
            // A rounded edge on a box: near each edge of a face the normal leans out towards the neighbouring
            // face over the band, so every edge catches the light or falls into shade as a real bevel would.
            vec2 inside = clamp(faceHalf - abs(faceSpot), 0.0, 1.0);
            vec2 lean = 1.0 - inside * inside * (3.0 - 2.0 * inside);
            vec2 toward = lean * sign(faceSpot);
            // The leaned normal is the face's normal plus 0.9 of each lean along the face's axes, made unit length:
            // only how much it faces the light and how much it faces up are needed.
            float unit = inversesqrt(1.0 + 0.81 * dot(lean, lean));
            float facing = (faceLight.x + dot(toward, faceLight.yz)) * unit;
            float upward = (faceUp.x + dot(toward, faceUp.yz)) * unit;
            rim = max(lean.x, lean.y);
        #elif defined(CYLINDER_EDGES)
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
            vec3 n = normalize(fragAxes * local);
            float facing = dot(n, -lightDirection);
            float upward = n.y;
        #else
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDirection);
            float upward = n.y;
        #endif
            float diffuse = max(facing, 0.0);
            // Faces turned up get a little more of the sky than faces turned sideways or down.
            float sky = ambient * (0.9 + 0.1 * upward);
            vec3 base = fragColor.rgb;
        #ifdef STRIPED
            // Three diagonal bands across the unit shape, fixed to it as it tumbles; the dark share reads in grey.
            float band = fract((fragLocal.x + fragLocal.y + fragLocal.z) * 3.0);
            float edge = fwidth(band) + 1e-4;
            float dark = smoothstep(0.5 - edge, 0.5, band) * (1.0 - smoothstep(1.0 - edge, 1.0, band));
            base = mix(base, base * 0.28, dark);
        #endif
            vec3 lit = base * (sky + (1.0 - ambient) * diffuse * lightColor) * (1.0 - 0.1 * rim);
            finalColor = vec4(mix(lit, base, unlit), fragColor.a);
        }
        """;

    /// <summary>How many builds there can be: see <see cref="Variant"/>.</summary>
    public const int Variants = 12;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _unlit;
    private float _unlitValue = -1f;

    /// <summary>
    /// The build for one draw: the edges and the marking are compiled in, not chosen by a uniform, because a
    /// software GL runs both sides of a branch for every pixel, so every shape would pay for every shape's edges.
    /// </summary>
    public LitShader(int variant)
    {
        (bool stretched, int edges, bool striped) = (variant % 2 == 1, variant / 2 % 3, variant / 6 == 1);
        var defines = new System.Text.StringBuilder("#version 330\n");
        if (stretched)
            defines.Append("#define STRETCHED\n");
        if (edges == 1)
            defines.Append("#define BOX_EDGES\n");
        else if (edges == 2)
            defines.Append("#define CYLINDER_EDGES\n");
        if (striped)
            defines.Append("#define STRIPED\n");
        string head = defines.ToString();
        Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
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

    /// <summary>
    /// The build a batch needs: the stretched normals, rounded edges for a box or a cylinder (one stretched unevenly
    /// across its round has no true edge band and is drawn sharp), the striped marking.
    /// </summary>
    public static int Variant(bool stretched, MeshKind mesh, bool striped)
    {
        int edges = stretched ? 0 : mesh switch { MeshKind.Box => 1, MeshKind.Cylinder => 2, _ => 0 };
        return (stretched ? 1 : 0) + 2 * edges + (striped ? 6 : 0);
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

    /// <summary>Drawn in its own colour, unshaded; uploaded only when it changes.</summary>
    public void SetUnlit(bool unlit)
    {
        float value = unlit ? 1f : 0f;
        if (value == _unlitValue)
            return;
        _unlitValue = value;
        Raylib.SetShaderValue(Shader, _unlit, value, ShaderUniformDataType.Float);
    }

    /// <summary>Unloading the material also unloads the shader, as it is not raylib's default one.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
