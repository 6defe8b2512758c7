using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Color = Sinkhole.Platform.Core.Color;
using Material = Sinkhole.Platform.Rendering.Material;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Draws a frame into the window: the main camera's background, every visible <see cref="MeshRenderer"/> (one
/// instanced draw per shape and shading, opaque before see-through), the live confetti, then the overlay passes
/// in window pixels, then a requested screenshot. Nothing is allocated per frame once the batches have grown to
/// the scene's size. Needs the window; main thread only.
/// </summary>
public sealed class RaylibRenderer : IRenderSystem, IDisposable
{
    private static readonly Color MissingMaterialColor = new(0.8f, 0.8f, 0.8f);

    private readonly Dictionary<BatchKey, InstanceBatch> _batchByKey = [];
    private readonly List<InstanceBatch> _batches = [];
    private readonly GpuMeshes _meshes = new();
    private readonly Letterbox _letterbox = new();
    private LitShader? _shader;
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
        _letterbox.Begin();
        Camera? camera = Camera.Main;
        Raylib.ClearBackground(RaylibConversion.ToRaylib(camera?.BackgroundColor ?? Color.Black));
        DrawCalls = 0;
        InstancesDrawn = 0;
        if (camera is not null)
            DrawScene(camera);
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
        if (!WindowState.IsOpen)
            return;
        _meshes.Dispose();
        _letterbox.Dispose();
        _shader?.Dispose();
        _shader = null;
    }

    private void DrawScene(Camera camera)
    {
        Collect();
        _shader ??= CreateShader();

        // BeginMode3D flushes 2D work and saves the projection; the matrices are then replaced by the camera's own
        // left-handed ones.
        var placeholder = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(RaylibConversion.ToRaylib(camera.GetProjectionMatrix()));
        Rlgl.SetMatrixModelView(RaylibConversion.ToRaylib(camera.GetViewMatrix()));
        _shader.SetLight();
        DrawBatches(transparent: false);
        DrawBatches(transparent: true);
        Raylib.EndMode3D();
    }

    private void Collect()
    {
        foreach (InstanceBatch batch in _batches)
            batch.Clear();

        List<MeshRenderer> renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Visible)
                continue;
            Material? material = r.Material;
            Color color = material?.Color ?? MissingMaterialColor;
            if (color.A <= 0f)
                continue;
            int ring = r.Mesh == MeshKind.Ring ? (int)MathF.Round(r.RingInner * 1000f) : 0;
            var key = new BatchKey(r.Mesh, ring, material?.Unlit ?? false, color.A < 0.999f);
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            Vector3 meshScale = r.MeshScale;
            if (meshScale != Vector3.One)
                world = Matrix4x4.CreateScale(meshScale) * world;
            Batch(key).Add(RaylibConversion.ToInstance(world, color));
        }

        List<ParticleBurst> bursts = RenderRegistry.Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            if (!burst.IsAlive || !burst.SceneObject.ActiveInHierarchy)
                continue;
            InstanceBatch batch = Batch(new BatchKey(MeshKind.Box, 0, false, true));
            foreach (ref readonly Particle p in burst.LiveParticles)
            {
                // Thin chips read as paper confetti while they spin.
                Matrix4x4 world = Matrix4x4.CreateScale(p.Size, p.Size * 0.15f, p.Size * 0.6f)
                                  * Matrix4x4.CreateFromQuaternion(p.Rotation)
                                  * Matrix4x4.CreateTranslation(p.Position);
                batch.Add(RaylibConversion.ToInstance(world, p.Color.WithAlpha(p.Color.A * p.Alpha)));
            }
        }
    }

    private InstanceBatch Batch(BatchKey key)
    {
        if (_batchByKey.TryGetValue(key, out InstanceBatch? batch))
            return batch;
        batch = new InstanceBatch(key);
        _batchByKey[key] = batch;
        _batches.Add(batch);
        return batch;
    }

    private void DrawBatches(bool transparent)
    {
        LitShader shader = _shader!;
        foreach (InstanceBatch batch in _batches)
        {
            if (batch.Count == 0 || batch.Key.Transparent != transparent)
                continue;
            shader.SetUnlit(batch.Key.Unlit);
            Mesh mesh = _meshes.Get(batch.Key.Mesh, batch.Key.RingMilli);
            Raylib.DrawMeshInstanced(mesh, shader.Material, batch.Matrices, batch.Count);
            DrawCalls++;
            InstancesDrawn += batch.Count;
        }
    }

    private LitShader CreateShader()
    {
        var shader = new LitShader();
        if (!shader.IsValid && !_reportedShader)
        {
            _reportedShader = true;
            Log.Error("lit shader failed to build; shapes will not draw correctly.");
        }
        return shader;
    }
}
