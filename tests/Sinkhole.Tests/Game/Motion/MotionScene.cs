using Sinkhole.Motion;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Game.Motion;

/// <summary>A fresh process with a tween runner, stepped at 60 frames per second.</summary>
internal sealed class MotionScene
{
    public const float Frame = 1f / 60f;

    public MotionScene(bool withRunner = true)
    {
        ProcessState.Reset();
        Log.ToStandardError = false;
        if (withRunner)
            Runner = new SceneObject("Runner").AddComponent<MovesManager>();
    }

    public MovesManager? Runner { get; }

    /// <summary>Frames completed so far.</summary>
    public int FramesRun { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameLoop.Current.RunFrame(Frame);
            FramesRun++;
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> frames; returns the frames run.</summary>
    public int StepUntil(Func<bool> done, int limit = 1000)
    {
        int frames = 0;
        while (!done() && frames < limit)
        {
            Step();
            frames++;
        }
        Assert.True(done(), $"not done after {limit} frames");
        return frames;
    }
}
