using BenchmarkDotNet.Attributes;
using Sinkhole.Ads;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;

namespace Sinkhole.Bench.Micro;

/// <summary>The adverts' frequency gate: one random draw and a remainder, asked before every advert and the rate prompt.</summary>
[MemoryDiagnoser]
public class FrequencyGateBenchmarks
{
    [Params(1, 3, 0)]
    public int Priority { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        Rng.SetSeed(1234);
    }

    [Benchmark]
    public bool Passes() => FrequencyGate.Passes(Priority);
}

/// <summary>
/// One frame of the tween runner with 100 world-position tweens under way (a curve each, none ending): the frame
/// loop's routine step moves every one of them.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Tweens = 100;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        new SceneObject("Runner").AddComponent<MovesManager>();
        var curve = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 1f));
        for (int i = 0; i < Tweens; i++)
        {
            var box = new SceneObject("Box");
            var move = new Movement(box) { animTime = 1e9f, moveType = MoveType.WORLD, curve = curve, curveX = Counted };
            move.obj.endPosition = new System.Numerics.Vector3(i, 1f, 2f);
            move.run();
        }
        GameLoop.Current.RunFrame(1f / 60f);
        int before = _steps;
        GameLoop.Current.RunFrame(1f / 60f);
        if (_steps - before < Tweens)
            throw new InvalidOperationException($"only {_steps - before} of {Tweens} tweens stepped in a frame");
    }

    private float Counted(float progress)
    {
        _steps++;
        return progress;
    }

    [Benchmark]
    public void FrameOf100Tweens() => GameLoop.Current.RunFrame(1f / 60f);
}
