using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Draws one built-in shape, scaled by <see cref="MeshScale"/>, with the object's world matrix (position,
/// rotation, world scale) and a shared
/// <see cref="Rendering.Material"/>. Drawn while the object is active, <see cref="Visible"/> is true and a
/// material is set. Main thread only.
/// </summary>
public sealed class MeshRenderer : Component
{
    public const float DefaultRingInner = 0.8f;
    private float _ringInner = DefaultRingInner;

    internal int RegistryIndex = -1;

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
        }
    }

    /// <summary>The shared material (not copied); null draws nothing.</summary>
    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;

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
        }
    }

    /// <summary>Scales the shape in the object's own axes before the object's transform (fits a shape to a
    /// collider without scaling the object's children).</summary>
    public Vector3 MeshScale { get; set; } = Vector3.One;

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
        }
    }

    /// <summary>The ring size as the batches tell rings apart (thousandths of the outer diameter); 0 for other shapes.</summary>
    internal int RingMilli => _mesh is MeshKind.Ring or MeshKind.Halo ? (int)MathF.Round(_ringInner * 1000f) : 0;

    private void UpdateKeyBits() => KeyBits = BatchKey.Pack(_mesh, RingMilli, _order, _castsShadow);

    private protected override void OnActivated() => RenderRegistry.AddRenderer(this);

    private protected override void OnDeactivated() => RenderRegistry.RemoveRenderer(this);

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        RegistryIndex = -1;
    }
}
