using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Scenes;
using Sinkhole.UI;

namespace Sinkhole.Editor;

/// <summary>
/// Draws the layout on the editor's platform: each block with the game's own mesh, proportions and theme material
/// (no physics: nothing moves while it is edited), a yellow ring under each selected block, the scale handle of a
/// single selection, the box of a box selection on the floor, and the platform's grid and the hole's reach.
/// </summary>
public sealed class EditorView
{
    /// <summary>Grid lines every this many snap steps; every fifth line stronger.</summary>
    public const int GridEvery = 2;
    public const float HandleSize = 0.05f;
    private const float ReachHeight = 0.0032f;

    private static readonly Material GridFaint = new("EditorGrid", new Color(0.15f, 0.2f, 0.4f, 0.16f)) { Unlit = true };
    private static readonly Material GridStrong = new("EditorGridStrong", new Color(0.15f, 0.2f, 0.4f, 0.32f)) { Unlit = true };
    private static readonly Material ReachFill = new("EditorReach", new Color(1f, 0.72f, 0.3f, 0.14f)) { Unlit = true };
    private static readonly Material ReachEdge = new("EditorReachEdge", new Color(1f, 0.6f, 0.2f, 0.55f)) { Unlit = true };
    private static readonly Material SelectRing = new("EditorSelect", Color.White) { Unlit = true };
    /// <summary>A dark edge round the white ring, so a selection shows on the light and the dark floors of every theme.</summary>
    private static readonly Material SelectEdge = new("EditorSelectEdge", Color.FromBytes(0x24, 0x2A, 0x4A)) { Unlit = true };
    private static readonly Material BoxFill = new("EditorBox", new Color(0.25f, 0.55f, 0.95f, 0.22f)) { Unlit = true };
    private static readonly Material HandleLook = new("EditorHandle", Color.White) { Unlit = true };

    private readonly Transform _root;
    private readonly List<SceneObject> _blocks = [];
    private readonly List<SceneObject> _rings = [];
    private readonly SceneObject _box;
    private readonly SceneObject _ghost;
    /// <summary>The block a click would place, see-through in the role's colour.</summary>
    private readonly Material _ghostLook = new("EditorGhost", new Color(1f, 1f, 1f, 0.45f));
    private readonly SceneObject _handle;

    public EditorView(Transform root)
    {
        _root = root;
        BuildGrid(root);
        BuildReach(root);
        _box = Flat("SelectionBox", root, MeshKind.Quad, BoxFill, 0.012f);
        _box.SetActive(false);
        _handle = new SceneObject("ScaleHandle", root);
        _handle.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Sphere;
            r.Material = HandleLook;
        });
        _handle.Transform.LocalScale = new Vector3(HandleSize);
        _handle.SetActive(false);
        _ghost = new SceneObject("Ghost", root);
        _ghost.AddComponent<MeshRenderer>(r => r.Material = _ghostLook);
        _ghost.SetActive(false);
    }

    /// <summary>Shows where a click would place the chosen block, or hides it.</summary>
    public void ShowGhost(EditorBlock? block)
    {
        if (block is not EditorBlock b)
        {
            _ghost.SetActive(false);
            return;
        }
        _ghost.SetActive(true);
        (MeshKind mesh, Vector3 meshScale) = MeshOf(b.Shape);
        MeshRenderer r = _ghost.GetComponent<MeshRenderer>()!;
        r.Mesh = mesh;
        r.MeshScale = meshScale;
        _ghostLook.Color = EditorLook.RoleColor(b.Target).WithAlpha(0.45f);
        _ghost.Transform.LocalPosition = b.Position;
        _ghost.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Heading * (MathF.PI / 180f));
        _ghost.Transform.LocalScale = b.Scale;
    }

    private static (MeshKind Mesh, Vector3 MeshScale) MeshOf(char shape) => shape switch
    {
        'S' => (MeshKind.Sphere, Vector3.One),
        'C' => (MeshKind.Cylinder, new Vector3(1f, 0.5f, 1f)),
        'P' => (MeshKind.Capsule, new Vector3(0.5f, 0.5f, 0.5f)),
        _ => (MeshKind.Box, Vector3.One),
    };

    /// <summary>Where the scale handle of a single selected block sits: over its far right top corner.</summary>
    public static Vector3 HandlePoint(EditorBlock b) =>
        b.Position + new Vector3(b.Scale.X / 2f + HandleSize, b.Scale.Y / 2f + HandleSize, b.Scale.Z / 2f);

    public void Show(EditorStage stage)
    {
        // The drawn objects are kept and reshaped, so a drag that redraws every frame makes no new ones.
        Resize(_blocks, stage.Blocks.Length, () => Block());
        for (int i = 0; i < stage.Blocks.Length; i++)
            Reshape(_blocks[i], stage.Blocks[i]);
        Resize(_rings, stage.Selection.Count, () =>
        {
            SceneObject ring = Flat("Selected", _root, MeshKind.Ring, SelectRing, 0f);
            ring.GetComponent<MeshRenderer>()!.RingInner = 0.78f;
            SceneObject edge = Flat("SelectedEdge", ring.Transform, MeshKind.Ring, SelectEdge, -0.0005f);
            edge.Transform.LocalScale = new Vector3(1.14f, 1f, 1.14f);
            edge.GetComponent<MeshRenderer>()!.RingInner = 1f / 1.14f;
            return ring;
        });
        int r = 0;
        foreach (int i in stage.Selection)
        {
            EditorBlock b = stage.Blocks[i];
            float side = MathF.Max(b.Scale.X, b.Scale.Z) * (b.Shape == 'P' ? 0.5f : 1f) * 1.45f + 0.04f;
            Transform ring = _rings[r++].Transform;
            ring.LocalPosition = new Vector3(b.Position.X, b.Position.Y - b.Scale.Y / 2f + 0.006f, b.Position.Z);
            ring.LocalScale = new Vector3(side, 1f, side);
        }
        bool single = stage.Selection.Count == 1;
        _handle.SetActive(single);
        if (single)
            _handle.Transform.LocalPosition = HandlePoint(stage.Blocks[stage.Selection.First()]);
    }

    /// <summary>The box selection's rectangle on the floor, or none.</summary>
    public void ShowBox(Vector2? a, Vector2? b)
    {
        if (a is not Vector2 from || b is not Vector2 to)
        {
            _box.SetActive(false);
            return;
        }
        _box.SetActive(true);
        Vector2 mid = (from + to) / 2f, size = Vector2.Abs(to - from);
        _box.Transform.LocalPosition = new Vector3(mid.X, 0.012f, mid.Y);
        _box.Transform.LocalScale = new Vector3(MathF.Max(size.X, 0.001f), 1f, MathF.Max(size.Y, 0.001f));
    }

    private static void Resize(List<SceneObject> drawn, int count, Func<SceneObject> make)
    {
        while (drawn.Count < count)
            drawn.Add(make());
        while (drawn.Count > count)
        {
            Objects.Destroy(drawn[^1]);
            drawn.RemoveAt(drawn.Count - 1);
        }
    }

    private SceneObject Block()
    {
        var obj = new SceneObject("EditorBlock", _root);
        obj.AddComponent<MeshRenderer>(r => r.CastsShadow = true);
        obj.AddComponent<ThemedObject>();
        return obj;
    }

    /// <summary>The block's mesh and proportions as the game's block templates have them, its place, heading, scale and role colour.</summary>
    private static void Reshape(SceneObject obj, EditorBlock b)
    {
        (MeshKind mesh, Vector3 meshScale) = MeshOf(b.Shape);
        obj.Transform.LocalPosition = b.Position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Heading * (MathF.PI / 180f));
        obj.Transform.LocalScale = b.Scale;
        MeshRenderer renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.Mesh = mesh;
        renderer.MeshScale = meshScale;
        ThemedObject themed = obj.GetComponent<ThemedObject>()!;
        themed.color = b.Target ? ObjectColor.KillColor : ObjectColor.SaveColor;
        themed.setMaterial();
    }

    private static void BuildGrid(Transform root)
    {
        float step = EditorStage.Snap * GridEvery;
        int columns = (int)MathF.Round(2f * PlatformLayout.HalfWidth / step);
        for (int i = 0; i <= columns; i++)
        {
            float x = -PlatformLayout.HalfWidth + i * step;
            Line(root, i % 5 == 0 ? GridStrong : GridFaint, new Vector3(x, 0.002f, (PlatformLayout.NearZ + PlatformLayout.FarZ) / 2f),
                new Vector3(0.006f, 1f, PlatformLayout.FarZ - PlatformLayout.NearZ));
        }
        int rows = (int)MathF.Round((PlatformLayout.FarZ - PlatformLayout.NearZ) / step);
        for (int j = 0; j <= rows; j++)
        {
            float z = PlatformLayout.FarZ - j * step;
            Line(root, j % 5 == 0 ? GridStrong : GridFaint, new Vector3(0f, 0.002f, z), new Vector3(2f * PlatformLayout.HalfWidth, 1f, 0.006f));
        }
    }

    /// <summary>The rectangle the hole's centre can travel (the platform less one hole radius all round), faintly filled and edged.</summary>
    private static void BuildReach(Transform root)
    {
        (Vector2 min, Vector2 max) = ReachRectangle();
        Vector2 mid = (min + max) / 2f, size = max - min;
        // Under the hole's cut (0.004), which keeps the opening clear of it, and over the rim (0.003).
        SceneObject fill = Flat("HoleReach", root, MeshKind.Quad, ReachFill, ReachHeight);
        fill.Transform.LocalPosition = new Vector3(mid.X, ReachHeight, mid.Y);
        fill.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        const float edge = 0.012f;
        const float y = ReachHeight + 0.0004f;
        Line(root, ReachEdge, new Vector3(min.X, y, mid.Y), new Vector3(edge, 1f, size.Y));
        Line(root, ReachEdge, new Vector3(max.X, y, mid.Y), new Vector3(edge, 1f, size.Y));
        Line(root, ReachEdge, new Vector3(mid.X, y, min.Y), new Vector3(size.X, 1f, edge));
        Line(root, ReachEdge, new Vector3(mid.X, y, max.Y), new Vector3(size.X, 1f, edge));
    }

    /// <summary>The hole centre's limits on the platform (x and z), as the hole controller computes them.</summary>
    public static (Vector2 Min, Vector2 Max) ReachRectangle()
    {
        float h = PlatformLayout.HalfWidth - HoleRig.Radius;
        float v = PlatformLayout.FarZ - PlatformLayout.CenterZ - HoleRig.Radius;
        return (new Vector2(-h, PlatformLayout.CenterZ - v), new Vector2(h, PlatformLayout.CenterZ + v));
    }

    private static void Line(Transform root, Material material, Vector3 at, Vector3 scale)
    {
        SceneObject line = Flat("GridLine", root, MeshKind.Quad, material, at.Y);
        line.Transform.LocalPosition = at;
        line.Transform.LocalScale = scale;
    }

    private static SceneObject Flat(string name, Transform root, MeshKind mesh, Material material, float y)
    {
        var obj = new SceneObject(name, root);
        obj.Transform.LocalPosition = new Vector3(0f, y, 0f);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            // Drawn after the floor, which is drawn after the hole's cut.
            r.Order = HoleRig.GroundOrder + 1;
        });
        return obj;
    }
}
