/*
 * Splits one frame into sections by having the game loop call back into the probe. Attach captures
 * the loop's input and physics systems and takes over their slots; RunFrame then clears the
 * per-frame state, runs the loop's frame, and Poll, Step and Draw leave timestamps and byte counts
 * in shared fields as they are called. Once the frame returns, RunFrame works out the update and
 * end shares by subtraction. The fields describe a single frame, so samples must be taken through
 * RunFrame, which does the clearing.
 */
using System.Diagnostics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Bench;

/// <summary>
/// Sits in the frame loop's input, physics and render slots, forwards to the real systems and takes timestamps
/// and main-thread allocation counts at their edges; what lies between input and drawing, less the physics steps,
/// is the behaviours' and routines' share.
/// </summary>
internal sealed class FrameProbe : IInputSystem, IPhysicsSystem, IRenderSystem
{
    private readonly IInputSystem _input;
    private readonly IPhysicsSystem _physics;
    private readonly DrawSubmission _draw;

    private FrameSample _sample;
    private long _frameStart;
    private long _frameStartBytes;
    private long _pollEnd;
    private long _pollEndBytes;
    private long _drawStart;
    private long _drawStartBytes;
    private long _drawEnd;
    private long _drawEndBytes;
    /// <summary>
    /// Kept in raw ticks and summed, because a frame may run several steps or none; converted to
    /// milliseconds once, at the end of the frame.
    /// </summary>
    private long _physicsTicks;

    private readonly PhysicsPhases? _phases;

    public FrameProbe(IInputSystem input, IPhysicsSystem physics, DrawSubmission draw, bool splitPhysics)
    {
        _input = input;
        _draw = draw;
        // Only a PhysicsWorld can be split into stages. Any other physics system is stepped whole,
        // and the five stage times stay 0.
        if (splitPhysics && physics is PhysicsWorld world)
        {
            _phases = new PhysicsPhases(world);
            _physics = _phases;
        }
        else
        {
            _physics = physics;
        }
    }

    /// <summary>Puts the probe into the current loop's slots around the systems already there.</summary>
    public static FrameProbe Attach(DrawSubmission draw, bool splitPhysics)
    {
        GameLoop loop = GameLoop.Current;
        var probe = new FrameProbe(
            loop.Input ?? throw new InvalidOperationException("no input system on the loop"),
            loop.Physics ?? throw new InvalidOperationException("no physics system on the loop"),
            draw,
            splitPhysics);
        // The constructor already holds the old input and physics systems, so the probe does not
        // forward to itself. The old renderer is not kept: drawing goes to the DrawSubmission.
        loop.Input = probe;
        loop.Physics = probe;
        loop.Renderer = probe;
        return probe;
    }

    /// <summary>Runs one real frame and gives its split.</summary>
    public FrameSample RunFrame(float dt)
    {
        _sample = default;
        _physicsTicks = 0;
        _phases?.ResetCounters();
        // Zero marks a slot that was not called in this frame; the checks after the frame rely on
        // it.
        _pollEnd = _drawStart = _drawEnd = 0;
        // Byte counts are read before the opening timestamp and after the closing one, here and in
        // the slots, so reading them is not timed as part of the section.
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        GameLoop.Current.RunFrame(dt);
        long end = Stopwatch.GetTimestamp();
        long endBytes = GC.GetAllocatedBytesForCurrentThread();

        // Without a poll, the update share starts at the frame's start.
        if (_pollEnd == 0)
        {
            _pollEnd = _frameStart;
            _pollEndBytes = _frameStartBytes;
        }
        // Without a draw, an empty one is placed at the frame's end: draw and end shares become 0
        // and the time goes to update.
        if (_drawStart == 0)
        {
            _drawStart = _drawEnd = end;
            _drawStartBytes = _drawEndBytes = endBytes;
        }
        _sample.PhysicsMs = Samples.TicksToMs(_physicsTicks);
        if (_phases is not null)
        {
            _sample.StructureMs = Samples.TicksToMs(_phases.StructureTicks);
            _sample.PushMs = Samples.TicksToMs(_phases.PushTicks);
            _sample.SolveMs = Samples.TicksToMs(_phases.SolveTicks);
            _sample.PullMs = Samples.TicksToMs(_phases.PullTicks);
            _sample.TriggerMs = Samples.TicksToMs(_phases.TriggerTicks);
        }
        // With the poll ending at tick 1000, drawing starting at 9000 and steps taking 3000,
        // update gets 5000 ticks. This holds because steps run between poll and draw.
        _sample.UpdateMs = Samples.TicksToMs(_drawStart - _pollEnd - _physicsTicks);
        _sample.UpdateBytes = _drawStartBytes - _pollEndBytes - _sample.PhysicsBytes;
        _sample.DrawBytes = _drawEndBytes - _drawStartBytes;
        _sample.EndMs = Samples.TicksToMs(end - _drawEnd);
        _sample.EndBytes = endBytes - _drawEndBytes;
        // Also covers the time before Poll starts, so the sections need not add up to the total.
        _sample.TotalMs = Samples.TicksToMs(end - _frameStart);
        _sample.TotalBytes = endBytes - _frameStartBytes;
        return _sample;
    }

    public void Poll()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _input.Poll();
        _pollEnd = Stopwatch.GetTimestamp();
        _pollEndBytes = GC.GetAllocatedBytesForCurrentThread();
        _sample.InputMs = Samples.TicksToMs(_pollEnd - start);
        _sample.InputBytes = _pollEndBytes - bytes;
    }

    public void Step(float dt)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _physics.Step(dt);
        _physicsTicks += Stopwatch.GetTimestamp() - start;
        _sample.PhysicsBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        _sample.Steps++;
    }

    public void Draw()
    {
        _drawStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _drawStart = Stopwatch.GetTimestamp();
        _draw.Collect();
        long collected = Stopwatch.GetTimestamp();
        _sample.CollectMs = Samples.TicksToMs(collected - _drawStart);
        if (_draw.Windowed)
        {
            // The full draw batches again itself, then issues the GPU calls.
            _draw.DrawWithGpu();
            _drawEnd = Stopwatch.GetTimestamp();
            _sample.GpuDrawMs = Samples.TicksToMs(_drawEnd - collected);
        }
        else
        {
            // Nothing is submitted to the GPU, so the draw ends where collecting did and GpuDrawMs
            // keeps its 0.
            _drawEnd = collected;
        }
        _drawEndBytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
