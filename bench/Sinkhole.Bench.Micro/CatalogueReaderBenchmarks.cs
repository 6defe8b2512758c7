using System.Text;
using BenchmarkDotNet.Attributes;
using Sinkhole.Ads;

namespace Sinkhole.Bench.Micro;

/// <summary>
/// The house-ad catalogue reader on large replies, as they stream in from a file: its time is off the main
/// thread, and what it allocates should not grow with the records it leaves out (the duplicates, those past the
/// cap), only with the fifty it keeps.
/// </summary>
[MemoryDiagnoser]
public class CatalogueReaderBenchmarks
{
    private byte[] _reply = [];

    [Params(20_000, 200_000)]
    public int Records { get; set; }

    /// <summary>Every record its own video, or all naming one.</summary>
    [Params(true, false)]
    public bool Distinct { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < Records; i++)
        {
            int video = Distinct ? i : 0;
            text.Append(i > 0 ? "," : "")
                .Append($$"""{"gametitle":"Game {{i}}","androidid":"io.a.g{{i}}","iosid":"1","videoname":"v{{video}}.mp4"}""");
        }
        _reply = Encoding.UTF8.GetBytes(text.Append(']').ToString());
    }

    [Benchmark]
    public int Read()
    {
        using var stream = new MemoryStream(_reply, writable: false);
        return HouseAdCatalogueReader.TryRead(stream, "the benchmark's catalogue", out CatalogueRead? read) ? read.Kept.Count : -1;
    }
}
