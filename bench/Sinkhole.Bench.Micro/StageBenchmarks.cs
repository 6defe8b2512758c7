using BenchmarkDotNet.Attributes;
using Sinkhole.Bench;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Scenes;
using Sinkhole.StageFormat;

namespace Sinkhole.Bench.Micro;

/// <summary>
/// A stage text of 320 records (a fifth of a large run): read into records, and read and built into blocks on a
/// fresh platform (the platform is made before each build and not timed).
/// </summary>
[MemoryDiagnoser]
public class StageBenchmarks
{
    private const int Records = 320;
    private string _text = "";
    private Template? _platformTemplate;
    private Level? _level;

    [GlobalSetup]
    public void Setup()
    {
        _text = StageTextGenerator.Build(Records, forbiddenEvery: 7);
        if (StageTextReader.Read(_text).Count != Records)
            throw new InvalidOperationException("the generated stage does not read back whole");
    }

    [Benchmark]
    public int Parse() => StageTextReader.Read(_text).Count;

    [IterationSetup(Target = nameof(Build))]
    public void FreshPlatform()
    {
        ProcessState.Reset();
        _platformTemplate = PlatformTemplate.Create(BlockTemplates.Create());
        SceneObject platform = Objects.Instantiate(_platformTemplate);
        _level = platform.GetComponent<Game.Platform>()!.level!;
        _level.stageName = "micro";
    }

    /// <summary>Reads the text and makes every block (copies of the block templates, placed, sized and given their roles).</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int Build()
    {
        _level!.GenerateLevelWithCSV(_text);
        return _level.SceneObject.Transform.ChildCount;
    }
}
