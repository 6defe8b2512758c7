namespace Sinkhole.Platform.Core;

/// <summary>
/// Told whenever a watched transform changes, by its own values or an ancestor's. The physics world watches the
/// transforms of its bodies and colliders, so that a step visits what moved instead of every body.
/// </summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
