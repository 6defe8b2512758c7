namespace Sinkhole.Bench;

/// <summary>One frame's CPU time and main-thread allocations, split by the frame loop's sections.</summary>
internal struct FrameSample
{
    public double InputMs;
    /// <summary>First-frame hooks, fixed-step hooks, per-frame hooks, routines and late hooks.</summary>
    public double UpdateMs;
    /// <summary>Physics steps, trigger hooks (suction, detectors) included.</summary>
    public double PhysicsMs;
    /// <summary>The renderer's CPU-side batching: visible renderers to instance matrices.</summary>
    public double CollectMs;
    /// <summary>The whole draw with GPU calls (windowed only, else 0).</summary>
    public double GpuDrawMs;
    /// <summary>Removal of destroyed objects and the rest of the frame's end.</summary>
    public double EndMs;
    public double TotalMs;
    public int Steps;

    // With the physics split on: the stages of the physics steps.
    public double StructureMs;
    public double PushMs;
    public double SolveMs;
    public double PullMs;
    public double TriggerMs;

    public long InputBytes;
    public long UpdateBytes;
    public long PhysicsBytes;
    public long DrawBytes;
    public long EndBytes;
    public long TotalBytes;
}
