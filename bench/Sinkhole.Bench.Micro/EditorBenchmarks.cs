using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.StageFormat;

namespace Sinkhole.Bench.Micro;

/// <summary>
/// The editor's work per frame of a drag on a full stage (2,000 blocks in towers of four): the preview of moving all
/// of them (a box selection of everything), of moving one, and a placement (support found under the pointer).
/// </summary>
[MemoryDiagnoser]
public class EditorBenchmarks
{
    private EditorStage _stage = new();
    private int[] _all = [];

    [GlobalSetup]
    public void Setup()
    {
        var blocks = new List<EditorBlock>();
        for (int i = 0; blocks.Count < StageTextReader.MaxRecords; i++)
        {
            float x = -0.95f + (i % 20) * 0.1f, z = -1.35f + (i / 20) * 0.1f;
            for (int level = 0; level < 4 && blocks.Count < StageTextReader.MaxRecords; level++)
                blocks.Add(new EditorBlock('B', level % 2 == 0, new Vector3(0.08f), new Vector3(x, 0.04f + level * 0.08f, z), 0f));
        }
        _stage = new EditorStage(blocks);
        _all = [.. Enumerable.Range(0, blocks.Count)];
    }

    [Benchmark]
    public bool MoveAllPreview() => new EditorStage(_stage.Blocks).Move(_all, 0.05f, 0.05f);

    [Benchmark]
    public bool MoveOnePreview() => new EditorStage(_stage.Blocks).Move([7], 0.05f, 0.05f);

    [Benchmark]
    public float SupportUnderPointer() => EditorStage.SupportAt(0.05f, 0.05f, _stage.Blocks);
}
