using System.Runtime;
using Sinkhole.Bench;

// The bare window of the start-up comparison runs as a child and does nothing else.
if (args is ["bare-window", ..])
    return Sinkhole.Bench.Startup.BareWindow.Run(msaa: args is [_, "--msaa"]);
// So is a process that builds a run cold, then warm.
if (args is ["run-build-child"])
    return Sinkhole.Bench.RunBuildBenchmark.RunChild();

BenchOptions? options = BenchOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 2;
}

Console.WriteLine($"machine: {Environment.ProcessorCount} logical cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, " +
                  $".NET {Environment.Version}, GC {(GCSettings.IsServerGC ? "server" : "workstation")}/{GCSettings.LatencyMode}");
#if DEBUG
Console.WriteLine("warning: Debug build; run with -c Release for figures worth quoting");
#endif

Console.WriteLine($"load average at start: {LoadAverage()}");
int status = options.Command switch
{
    "stage" => RunStage(options),
    "versus" => Sinkhole.Bench.Versus.VersusBenchmark.Run(options),
    "startup" => Sinkhole.Bench.Startup.StartupBenchmark.Run(options),
    "headless" => Sinkhole.Bench.Startup.HeadlessPlayBenchmark.Run(options),
    "run-build" => Sinkhole.Bench.RunBuildBenchmark.Run(options),
    "editor-drag" => Sinkhole.Bench.Editor.EditorDragBenchmark.Run(options),
    _ => FrameBenchmark.Run(options),
};
Console.WriteLine();
Console.WriteLine($"load average at end: {LoadAverage()} (other work on the machine skews the figures)");
return status;

static int RunStage(BenchOptions options)
{
    StageBenchmark.Run(options);
    return 0;
}

static string LoadAverage()
{
    try
    {
        return File.ReadAllText("/proc/loadavg").Trim();
    }
    catch (IOException)
    {
        return "unknown";
    }
}
