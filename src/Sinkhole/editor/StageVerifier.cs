using System.Globalization;
using Sinkhole.App;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Editor;

/// <summary>
/// <c>--verify-stage FILE</c>: checks that the file is a stage, then lets the built-in player play it headless in the
/// game's own scene, in a scratch data directory (the player's progress and settings are never touched), and prints
/// the outcome. Exit 0 cleared, 1 not cleared (over its budget of wall time and memory too), 2 no stage.
/// </summary>
public static class StageVerifier
{
    /// <summary>Game seconds the built-in player gets, as the stage checker gives it.</summary>
    public const int LimitSeconds = 90;

    /// <summary>The seed of every proof unless <c>--seed</c> says otherwise, so a shared file proves the same everywhere.</summary>
    public const int DefaultSeed = 1;

    /// <summary>What a proof may spend (tests set their own).</summary>
    public static ProofBudget Budget { get; set; } = ProofBudget.Default;

    public static int Run(GameOptions options)
    {
        string path = options.VerifyStagePath!;
        StageProof proof = Prove(path, options);
        if (options.Events)
        {
            using var sink = new StdoutEvents();
            proof.Report();
            // Standard output carries only the JSON lines.
            Console.Error.WriteLine(proof.Message);
        }
        else
        {
            Console.WriteLine(proof.Message);
        }
        return proof.ExitCode;
    }

    internal static StageProof Prove(string path, GameOptions options)
    {
        if (!StageFiles.TryRead(path, out string text, out string problem))
            return StageProof.Invalid($"cannot read '{path}': {problem}");
        if (StageCheck.Problem(text) is string why)
            return StageProof.Invalid(why);

        string scratch = Path.Combine(Path.GetTempPath(), "sinkhole-proof-" + Guid.NewGuid().ToString("N"));
        ProofBudget.Watch budget = Budget.Start();
        try
        {
            var run = new GameOptions
            {
                Headless = true,
                Autoplay = true,
                NoAds = true,
                SkipTitle = true,
                Runs = 1,
                Frames = (LimitSeconds + 1) * 60,
                Seed = options.Seed ?? DefaultSeed,
                DataDir = scratch,
                Events = options.Events,
                ProofText = text,
                // Once the stage is decided the budget no longer matters.
                StopWhen = () => !ProofWatch.Ended && budget.Check(),
            };
            int code = GameApp.Run(run);
            if (code != 0)
                return StageProof.Invalid(string.Create(CultureInfo.InvariantCulture, $"the proof run ended with code {code}"));
            if (budget.Spent && !ProofWatch.Ended)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"proof: over budget ({Budget.WallTime.TotalSeconds:0} s, {Budget.MemoryBytes / (1024 * 1024)} MB); the stage was not decided."));
                return ProofWatch.Latest with { OverBudget = true };
            }
            return ProofWatch.Latest;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"proof: the scratch folder {scratch} stays: {LogText.Reason(e)}");
            }
        }
    }

    /// <summary>The JSON event lines for the proof's own report, after the inner run has taken its sink down.</summary>
    private sealed class StdoutEvents : IDisposable
    {
        private readonly IEventSink? _before = EventStream.Sink;

        public StdoutEvents() => EventStream.Sink = new EventSink(Console.Out);

        public void Dispose() => EventStream.Sink = _before;
    }
}
