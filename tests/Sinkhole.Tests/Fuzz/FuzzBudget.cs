using System.Diagnostics;
using System.Globalization;
using CsCheck;

namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// How long each fuzz property runs. By default a fixed number of cases, a second or so a property, as part of the
/// normal test run. With SINKHOLE_FUZZ_SECONDS set (scripts/fuzz.sh does it), every property runs for that many
/// seconds instead and appends one line with its figures to the file named by SINKHOLE_FUZZ_REPORT.
/// Cases run one at a time on the test's thread: the engine is single-threaded.
/// </summary>
internal static class FuzzBudget
{
    public static int? Seconds { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("SINKHOLE_FUZZ_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0
            ? s
            : null;

    public static string? ReportPath { get; } = Environment.GetEnvironmentVariable("SINKHOLE_FUZZ_REPORT");

    /// <summary>Runs <paramref name="property"/> on cases of <paramref name="gen"/>: <paramref name="shortCases"/> of
    /// them, or for <see cref="Seconds"/> in the long form. A failing case is shrunk and reported with its seed.</summary>
    public static void Run<T>(string name, Gen<T> gen, Action<T> property, int shortCases, Func<T, string>? print = null)
    {
        long cases = 0;
        var clock = Stopwatch.StartNew();
        string outcome = "0 failures";
        try
        {
            gen.Sample(
                value =>
                {
                    cases++;
                    property(value);
                },
                iter: Seconds is null ? shortCases : -1,
                time: Seconds ?? -1,
                threads: 1,
                print: print);
        }
        catch (Exception e)
        {
            outcome = "FAILED: " + e.Message.Split('\n')[0];
            throw;
        }
        finally
        {
            Report(name, cases, clock.Elapsed, outcome);
        }
    }

    private static void Report(string name, long cases, TimeSpan took, string outcome)
    {
        if (ReportPath is null)
            return;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{name}\t{cases} cases\t{took.TotalMinutes:F2} min\t{outcome}{Environment.NewLine}");
        File.AppendAllText(ReportPath, line);
    }
}
