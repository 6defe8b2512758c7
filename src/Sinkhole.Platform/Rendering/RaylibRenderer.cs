using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Color = Sinkhole.Platform.Core.Color;
using Material = Sinkhole.Platform.Rendering.Material;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Draws a frame into the window: the main camera's background, every visible <see cref="MeshRenderer"/> (one
/// instanced draw per shape and shading; the opaque ones by <see cref="MeshRenderer.Order"/>, then the ground
/// shadows when the scene has them on, then the see-through ones by order), the live confetti, then the overlay
/// passes in window pixels, then a requested screenshot. Nothing is allocated per frame once the batches have grown to
/// the scene's size; a frame in which nothing moved writes nothing. Needs the window; main thread only.
/// </summary>
public sealed class RaylibRenderer : IRenderSystem, IDisposable
{
    private static readonly Color MissingMaterialColor = new(0.8f, 0.8f, 0.8f);

    private readonly Dictionary<ulong, InstanceBatch> _batchByCode = [];
    private readonly List<InstanceBatch> _batches = [];
    private readonly GpuMeshes _meshes = new();
    private readonly Letterbox _letterbox = new();
    private InstanceBatch? _confetti;
    private int _epoch = -1;
    /// <summary>The lit shader's builds, made when a batch first needs one (see <see cref="LitShader.Variant"/>).</summary>
    private readonly LitShader?[] _shaders = new LitShader?[LitShader.Variants];
    private BlobShadowShader? _shadowShader;
    private bool _reportedShader;
    private bool _disposed;

    /// <summary>Draw calls issued for the 3D view in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Shapes and chips drawn in the last frame.</summary>
    public int InstancesDrawn { get; private set; }

    public void Draw()
    {
        if (!WindowState.IsOpen || _disposed)
            return;
        Raylib.BeginDrawing();
        _letterbox.BeginView();
        Camera? camera = Camera.Main;
        Raylib.ClearBackground(RaylibConversion.ToRaylib(camera?.ClearColor ?? Color.Black));
        DrawCalls = 0;
        InstancesDrawn = 0;
        if (camera is not null)
            DrawScene(camera);
        _letterbox.BeginOverlays();
        Renderer.DrawOverlays();
        _letterbox.End();
        Screenshot.ServePending();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RenderRegistry.ReleaseCollector(this);
        if (!WindowState.IsOpen)
            return;
        _meshes.Dispose();
        for (int i = 0; i < _shaders.Length; i++)
        {
            _shaders[i]?.Dispose();
            _shaders[i] = null;
        }
        _shadowShader?.Dispose();
        _shadowShader = null;
    }

    private void DrawScene(Camera camera)
    {
        Collect();

        // BeginMode3D flushes 2D work and saves the projection; the matrices are then replaced by the camera's own
        // left-handed ones.
        var placeholder = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(RaylibConversion.ToRaylib(camera.GetProjectionMatrix()));
        Rlgl.SetMatrixModelView(RaylibConversion.ToRaylib(camera.GetViewMatrix()));
        foreach (LitShader? shader in _shaders)
            shader?.SetLight();
        DrawBatches(transparent: false);
        if (Lighting.ShadowStrength > 0f)
            DrawShadows();
        DrawBatches(transparent: true);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Brings the batches up to date: only the renderers that changed since the last call are placed again (moved,
    /// added, removed, a setting changed); everything is placed afresh after a material change, a process reset, or
    /// when another renderer took the changes last. The confetti is refilled every frame.
    /// </summary>
    internal void Collect()
    {
        List<MeshRenderer> changed = RenderRegistry.Changed;
        if (RenderRegistry.Collector != this || RenderRegistry.Epoch != _epoch)
        {
            RenderRegistry.Collector = this;
            _epoch = RenderRegistry.Epoch;
            foreach (InstanceBatch batch in _batches)
                batch.Clear();
            foreach (MeshRenderer r in changed)
            {
                r.Queued = false;
                r.Slot = null;
            }
            changed.Clear();
            List<MeshRenderer> renderers = RenderRegistry.Renderers;
            for (int i = 0; i < renderers.Count; i++)
                renderers[i].Slot = null;
            for (int i = 0; i < renderers.Count; i++)
                Place(renderers[i]);
        }
        else
        {
            for (int i = 0; i < changed.Count; i++)
            {
                MeshRenderer r = changed[i];
                r.Queued = false;
                Place(r);
            }
            changed.Clear();
        }
        CollectConfetti();
    }

    /// <summary>Puts the renderer's instance where it belongs now, or takes it out when it is not drawn.</summary>
    private void Place(MeshRenderer r)
    {
        Material? material = r.Material;
        Color color = material?.Color ?? MissingMaterialColor;
        if (r.RegistryIndex < 0 || !r.Visible || color.A <= 0f)
        {
            r.Slot?.RemoveAt(r.SlotIndex);
            return;
        }
        MeshKind mesh = r.Mesh;
        Matrix4x4 world = r.Transform.LocalToWorldMatrix;
        Vector3 meshScale = r.MeshScale;
        if (meshScale != Vector3.One)
            world = Matrix4x4.CreateScale(meshScale) * world;
        bool depthOnly = material?.DepthOnly ?? false;
        bool unlit = material?.Unlit ?? false;
        bool transparent = color.A < 0.999f && !depthOnly;
        bool stretched = mesh is MeshKind.Sphere or MeshKind.Capsule or MeshKind.Cylinder or MeshKind.Shaft && Stretched(mesh, r.Transform.LocalScale * meshScale);
        bool striped = material?.Striped ?? false;
        ulong code = r.KeyBits | BatchKey.FrameBits(unlit, transparent, depthOnly, stretched, striped);
        InstanceBatch? current = r.Slot;
        if (current is not null && current.Key.Code == code)
        {
            current.Set(r.SlotIndex, RaylibConversion.ToInstance(world, color));
            return;
        }
        current?.RemoveAt(r.SlotIndex);
        if (!_batchByCode.TryGetValue(code, out InstanceBatch? batch))
            batch = Batch(new BatchKey(mesh, r.RingMilli, unlit, transparent, r.Order, depthOnly, stretched, r.CastsShadow, striped));
        batch.Add(RaylibConversion.ToInstance(world, color), r);
    }

    private void CollectConfetti()
    {
        _confetti?.Clear();
        List<ParticleBurst> bursts = RenderRegistry.Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            if (!burst.IsAlive || !burst.SceneObject.ActiveInHierarchy)
                continue;
            // A batch of its own, refilled every frame, beside any renderer batch of the same key.
            _confetti ??= Insert(new InstanceBatch(new BatchKey(MeshKind.Box, 0, false, true)));
            foreach (ref readonly Particle p in burst.LiveParticles)
            {
                // Thin pieces read as paper confetti while they tumble.
                float size = p.Size * p.Shrink;
                Matrix4x4 world = Matrix4x4.CreateScale(size, size * 0.08f, size * 0.65f)
                                  * Matrix4x4.CreateFromQuaternion(p.Rotation)
                                  * Matrix4x4.CreateTranslation(p.Position);
                _confetti.Add(RaylibConversion.ToInstance(world, p.Color.WithAlpha(p.Color.A * p.Alpha)));
            }
        }
    }

    /// <summary>
    /// Whether the scale can bend this shape's normals: only curved shapes scaled unevenly across their curve (a
    /// box's or a flat shape's normals lie along its own axes, a cylinder's side normals across x and z). Judged
    /// from the object's own scale and the mesh scale: an unevenly scaled parent is not looked at.
    /// </summary>
    private static bool Stretched(MeshKind mesh, Vector3 scale)
    {
        float tolerance = 1e-3f * MathF.Abs(scale.X);
        if (MathF.Abs(scale.X - scale.Z) > tolerance)
            return true;
        return mesh is MeshKind.Sphere or MeshKind.Capsule && MathF.Abs(scale.X - scale.Y) > tolerance;
    }

    /// <summary>Batches stay sorted by order; a new key is rare (a shape or material seen for the first time).</summary>
    private InstanceBatch Batch(BatchKey key)
    {
        if (_batchByCode.TryGetValue(key.Code, out InstanceBatch? batch))
            return batch;
        batch = Insert(new InstanceBatch(key));
        _batchByCode[key.Code] = batch;
        return batch;
    }

    private InstanceBatch Insert(InstanceBatch batch)
    {
        int at = _batches.Count;
        while (at > 0 && _batches[at - 1].Key.Order > batch.Key.Order)
            at--;
        _batches.Insert(at, batch);
        return batch;
    }

    private void DrawBatches(bool transparent)
    {
        foreach (InstanceBatch batch in _batches)
        {
            if (batch.Count == 0 || batch.Key.Transparent != transparent)
                continue;
            LitShader shader = Shader(LitShader.Variant(batch.Key.Stretched, batch.Key.Mesh, batch.Key.Striped));
            shader.SetUnlit(batch.Key.Unlit);
            Mesh mesh = _meshes.Get(batch.Key.Mesh, batch.Key.RingMilli);
            if (batch.Key.DepthOnly)
                Rlgl.ColorMask(false, false, false, false);
            Raylib.DrawMeshInstanced(mesh, shader.Material, batch.Matrices, batch.Count);
            if (batch.Key.DepthOnly)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(true, true, true, true);
            }
            DrawCalls++;
            InstancesDrawn += batch.Count;
        }
    }

    /// <summary>One flat quad per caster from the instance matrices already filled; see-through, writing no depth.</summary>
    private void DrawShadows()
    {
        _shadowShader ??= CreateShadowShader();
        _shadowShader.SetLight();
        Mesh quad = _meshes.Get(MeshKind.Quad, 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (InstanceBatch batch in _batches)
        {
            if (batch.Count == 0 || !batch.Key.CastsShadow || batch.Key.Transparent)
                continue;
            Raylib.DrawMeshInstanced(quad, _shadowShader.Material, batch.Matrices, batch.Count);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private LitShader Shader(int variant)
    {
        if (_shaders[variant] is { } made)
            return made;
        var shader = new LitShader(variant);
        if (!shader.IsValid)
            ReportShader("lit shader");
        shader.SetLight();
        _shaders[variant] = shader;
        return shader;
    }

    private BlobShadowShader CreateShadowShader()
    {
        var shader = new BlobShadowShader();
        if (!shader.IsValid)
            ReportShader("shadow shader");
        return shader;
    }

    private void ReportShader(string which)
    {
        if (_reportedShader)
            return;
        _reportedShader = true;
        Log.Error($"{which} failed to build; shapes will not draw correctly.");
    }
}
