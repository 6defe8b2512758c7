namespace Sinkhole.Bench.Versus;

/// <summary>One side of the comparison: the scene of <see cref="VersusScene"/>, built and run one 1/60 s frame at a time.</summary>
internal interface IVersusSide : IDisposable
{
    /// <summary>Runs frame <paramref name="frame"/> (the pusher's target follows it while dragging) and times it.</summary>
    FrameTimes RunFrame(int frame);

    /// <summary>Blocks not asleep.</summary>
    int Awake();

    /// <summary>Mean height of the blocks' centres: the two sides' heaps should come out alike.</summary>
    float MeanHeight();
}

/// <summary>Stopwatch ticks of one frame and of its physics, and what the main thread allocated in it.</summary>
internal readonly record struct FrameTimes(long PhysicsTicks, long FrameTicks, long Bytes);
