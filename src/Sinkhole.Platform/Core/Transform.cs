using System.Numerics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, relative to its parent.
/// World values are derived lazily and cached; every change bumps <see cref="Version"/> so that
/// systems that mirror a transform (physics, drawing) can tell when game code moved it.
/// Coordinates: x right, y up, z forward (away from the default camera). Angles at the API are degrees.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private ITransformWatcher? _watcher;
    private List<ITransformWatcher>? _moreWatchers;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Grows on every change of this transform or of one of its ancestors.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { EnsureMainThread(); _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { EnsureMainThread(); _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { EnsureMainThread(); _localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = Parent is null
                ? value
                : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// World-space scale: the scale left once the world rotation is taken out of the world matrix.
    /// Exact for chains of scales and rotations without shear.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            Matrix4x4 unrotate = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_worldRotation));
            Matrix4x4 linear = _world;
            linear.Translation = Vector3.Zero;
            Matrix4x4 scale = linear * unrotate;
            return new Vector3(scale.M11, scale.M22, scale.M33);
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Turns the transform by <paramref name="degrees"/> about a world axis through its own position.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees)
    {
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.DegToRad * degrees);
        Rotation = turn * Rotation;
    }

    /// <summary>Sets world position and rotation in one go (used by physics write-back).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            EnsureMainThread();
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            Invalidate();
            return;
        }
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorldPose"/> the world position, rotation and
    /// (as far as it can be expressed) scale stay; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        MainThread.Ensure("SetParent");
        if (parent == Parent)
            return;
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        }

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        SceneObject.DetachForReparent();
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.AttachAfterReparent();

        if (keepWorldPose)
        {
            Rotation = rotation;
            Position = position;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        else
        {
            Invalidate();
        }
        SceneObject.RefreshActiveInHierarchy();
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? p = this; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.SceneObject.Name == name)
                return child;
        }
        return null;
    }

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    internal void AddChildForClone(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Invalidate();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Starts telling <paramref name="watcher"/> about every change; adding it twice is harmless.</summary>
    internal void AddWatcher(ITransformWatcher watcher)
    {
        if (_watcher == watcher || _moreWatchers?.Contains(watcher) == true)
            return;
        if (_watcher is null)
            _watcher = watcher;
        else
            (_moreWatchers ??= []).Add(watcher);
    }

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        if (_watcher == watcher)
        {
            _watcher = null;
            if (_moreWatchers is { Count: > 0 })
            {
                _watcher = _moreWatchers[^1];
                _moreWatchers.RemoveAt(_moreWatchers.Count - 1);
            }
            return;
        }
        _moreWatchers?.Remove(watcher);
    }

    private void Changed()
    {
        Version++;
        if (_watcher is null)
            return;
        _watcher.TransformChanged();
        if (_moreWatchers is { } more)
        {
            for (int i = 0; i < more.Count; i++)
                more[i].TransformChanged();
        }
    }

    // Only objects in the scene: templates may be built and edited anywhere.
    private void EnsureMainThread()
    {
        if (MainThread.ChecksEnabled && !SceneObject.IsTemplatePart)
            MainThread.Ensure("moving a transform");
    }

    private void Invalidate()
    {
        Changed();
        if (_dirty)
        {
            // Children are already dirty whenever this one is, but their versions must still move.
            BumpDescendants();
            return;
        }
        _dirty = true;
        foreach (Transform child in _children)
            child.Invalidate();
    }

    private void BumpDescendants()
    {
        foreach (Transform child in _children)
        {
            child.Changed();
            child._dirty = true;
            child.BumpDescendants();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
                          * Matrix4x4.CreateFromQuaternion(_localRotation)
                          * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
