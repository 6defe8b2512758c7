using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Draws one built-in shape, scaled by <see cref="MeshScale"/>, with the object's world matrix (position,
/// rotation, world scale) and a shared
/// <see cref="Rendering.Material"/>. Drawn while the object is active, <see cref="Visible"/> is true and its colour
/// is not fully see-through. Its moves and setting changes reach the drawing side by themselves (it watches its
/// transform), so a frame in which nothing changed costs the drawing side nothing here. Main thread only.
/// </summary>
public sealed class MeshRenderer : Component, ITransformWatcher
{
    public const float DefaultRingInner = 0.8f;
    private float _ringInner = DefaultRingInner;
    private Material? _material;
    private bool _visible = true;
    private Vector3 _meshScale = Vector3.One;

    internal int RegistryIndex = -1;

    /// <summary>The batch and place its instance has in the drawing side's batches (null: none).</summary>
    internal InstanceBatch? Slot;
    internal int SlotIndex;

    /// <summary>Waiting in <see cref="RenderRegistry.Changed"/>.</summary>
    internal bool Queued;

    private MeshKind _mesh = MeshKind.Box;
    private int _order;
    private bool _castsShadow;

    /// <summary>The parts of this renderer's batch key that only its own settings decide, kept up to date by them.</summary>
    internal ulong KeyBits = BatchKey.Pack(MeshKind.Box, 0, 0, false);

    public MeshKind Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            UpdateKeyBits();
            MarkChanged();
        }
    }

    /// <summary>The shared material (not copied); null draws the shape in a plain grey, so a missing material shows.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkChanged();
        }
    }

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            MarkChanged();
        }
    }

    /// <summary>
    /// Renderers draw in ascending order (the opaque ones of every order first, then the see-through ones); equal
    /// orders draw in no particular order. 0 by default.
    /// </summary>
    public int Order
    {
        get => _order;
        set
        {
            _order = value;
            UpdateKeyBits();
            MarkChanged();
        }
    }

    /// <summary>Casts a soft shadow on the ground while the scene has shadows on (<see cref="Lighting.ShadowStrength"/>).</summary>
    public bool CastsShadow
    {
        get => _castsShadow;
        set
        {
            _castsShadow = value;
            UpdateKeyBits();
            MarkChanged();
        }
    }

    /// <summary>Scales the shape in the object's own axes before the object's transform (fits a shape to a
    /// collider without scaling the object's children).</summary>
    public Vector3 MeshScale
    {
        get => _meshScale;
        set
        {
            _meshScale = value;
            MarkChanged();
        }
    }

    /// <summary>Inner diameter of a <see cref="MeshKind.Ring"/>, 0..0.99 of the outer diameter 1.</summary>
    public float RingInner
    {
        get => _ringInner;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 0.99f)
            {
                Diagnostics.Log.Warning($"MeshRenderer on '{(IsAlive ? SceneObject.Name : "?")}': ring inner diameter {value} is outside 0..0.99; clamped.");
                value = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.99f) : DefaultRingInner;
            }
            _ringInner = value;
            UpdateKeyBits();
            MarkChanged();
        }
    }

    /// <summary>The ring size as the batches tell rings apart (thousandths of the outer diameter); 0 for other shapes.</summary>
    internal int RingMilli => _mesh is MeshKind.Ring or MeshKind.Halo ? (int)MathF.Round(_ringInner * 1000f) : 0;

    private void UpdateKeyBits() => KeyBits = BatchKey.Pack(_mesh, RingMilli, _order, _castsShadow);

    // Only a registered renderer is drawn; the drawing side finds out about the rest when it looks at the queue.
    private void MarkChanged()
    {
        if (RegistryIndex >= 0)
            RenderRegistry.MarkChanged(this);
    }

    void ITransformWatcher.TransformChanged() => MarkChanged();

    private protected override void OnActivated()
    {
        RenderRegistry.AddRenderer(this);
        Transform.AddWatcher(this);
        RenderRegistry.MarkChanged(this);
    }

    private protected override void OnDeactivated()
    {
        RenderRegistry.RemoveRenderer(this);
        Transform.RemoveWatcher(this);
        RenderRegistry.MarkChanged(this);
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        RegistryIndex = -1;
        Slot = null;
        Queued = false;
    }
}
