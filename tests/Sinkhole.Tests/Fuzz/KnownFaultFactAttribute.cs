namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// A fuzz property that finds a known, numbered fault still waiting for its fix: skipped with the fault's number
/// and what it is, unless SINKHOLE_FUZZ_KNOWN_FAULTS=1 asks to run it anyway (to see whether the fix has landed).
/// </summary>
public sealed class KnownFaultFactAttribute : FactAttribute
{
    public KnownFaultFactAttribute(int fault, string what)
    {
        if (Environment.GetEnvironmentVariable("SINKHOLE_FUZZ_KNOWN_FAULTS") != "1")
            Skip = $"known fault {fault} of the robustness list ({what}), fixed separately; SINKHOLE_FUZZ_KNOWN_FAULTS=1 runs it";
    }
}
