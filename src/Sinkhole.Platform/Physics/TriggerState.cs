namespace Sinkhole.Platform.Physics;

/// <summary>
/// What one trigger collider overlapped in the last step and in this one. A collider is remembered with its
/// generation, so one that left the world and came back counts as new.
/// </summary>
internal sealed class TriggerState
{
    public List<(Collider Other, int Generation)> Previous = [];
    public List<(Collider Other, int Generation)> Current = [];
    public Dictionary<Collider, int> PreviousSet = new(ReferenceEqualityComparer.Instance);
    public Dictionary<Collider, int> CurrentSet = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes this step's overlaps the previous ones and clears the current lists.</summary>
    public void Advance()
    {
        (Previous, Current) = (Current, Previous);
        (PreviousSet, CurrentSet) = (CurrentSet, PreviousSet);
        Current.Clear();
        CurrentSet.Clear();
    }
}
