/*
 * Forwards each trigger hook synchronously to its matching delegate field without filtering by
 * layer, so subscribers receive every collider the hooks report.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Game;

/// <summary>Turns a trigger volume's hooks into events carrying the other collider's object.</summary>
public sealed class ObjectDetector : Behaviour
{
    public SendGameObject? onObjectTriggerEnter;
    public SendGameObject? onObjectTriggerStay;
    public SendGameObject? onObjectTriggerExit;

    /// <summary>
    /// With no subscriber, the null-conditional call skips everything, including the read of
    /// other.SceneObject.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => onObjectTriggerEnter?.Invoke(other.SceneObject);

    protected override void OnTriggerStay(Collider other) => onObjectTriggerStay?.Invoke(other.SceneObject);

    protected override void OnTriggerExit(Collider other) => onObjectTriggerExit?.Invoke(other.SceneObject);
}
