namespace Sinkhole.Platform.Core;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Engine components (colliders, bodies, renderers)
/// react to activation through <see cref="OnActivated"/> / <see cref="OnDeactivated"/>; game logic
/// derives from <see cref="Behaviour"/> instead.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>Attached and its object not destroyed.</summary>
    public bool IsAlive => _owner is not null && !_owner.IsDestroyed;

    /// <summary>
    /// Alive and not on its way out: from the Destroy call on (of its object or a parent), though the removal waits
    /// for the end of the frame, none of its hooks runs and none of its routines resumes.
    /// </summary>
    internal bool CanRun => _owner is not null && !_owner.IsGoing;

    /// <summary>Whether the reference is set and its object not destroyed.</summary>
    public static bool Alive(Component? c) => c is not null && c.IsAlive;

    internal bool IsActiveHere { get; private set; }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void ActivationChanged(bool active)
    {
        if (IsActiveHere == active)
            return;
        IsActiveHere = active;
        if (active)
            OnActivated();
        else
            OnDeactivated();
    }

    internal void Destroyed() => OnDestroyed();

    /// <summary>Runs when the object becomes active in the hierarchy (engine components only).</summary>
    private protected virtual void OnActivated() { }

    /// <summary>Runs when the object stops being active in the hierarchy, also just before destruction.</summary>
    private protected virtual void OnDeactivated() { }

    /// <summary>Runs once when the object is destroyed, after deactivation.</summary>
    private protected virtual void OnDestroyed() { }

    /// <summary>Runs when the owner's layer changes.</summary>
    internal virtual void OnLayerChanged() { }

    /// <summary>Runs on a fresh copy made from a template: drop runtime state that belongs to the original.</summary>
    internal virtual void ResetCloneState()
    {
        _owner = null;
        IsActiveHere = false;
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
