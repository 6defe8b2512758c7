/*
 * Serves the trigger tests as a component placed on either side of a contact. The three hooks
 * append to one list in order of arrival, so tests can check counts, order and frame numbers
 * together.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Tests.Platform.Physics;

/// <summary>Writes down every trigger hook its object receives, with the frame it came in.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public readonly List<(TriggerPhase Phase, Collider Other, int Frame)> Calls = [];

    public int Count(TriggerPhase phase) => Calls.Count(c => c.Phase == phase);

    /// <summary>
    /// Gives the earliest match and throws if the phase was never recorded.
    /// </summary>
    public int FrameOf(TriggerPhase phase) => Calls.First(c => c.Phase == phase).Frame;

    protected override void OnTriggerEnter(Collider other) => Calls.Add((TriggerPhase.Enter, other, Time.FrameCount));
    protected override void OnTriggerStay(Collider other) => Calls.Add((TriggerPhase.Stay, other, Time.FrameCount));
    protected override void OnTriggerExit(Collider other) => Calls.Add((TriggerPhase.Exit, other, Time.FrameCount));
}
