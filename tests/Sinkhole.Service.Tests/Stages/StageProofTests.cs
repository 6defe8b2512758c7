/*
 * Tests proofs at three levels: how ProofSandbox.Judge reads an exit code and output line, how
 * ProofSandbox.Prove runs the real game under limits, and how a running service proves what was
 * posted to it. The sandbox tests work in a scratch folder that must be empty again after a proof.
 * The service test shares stages over HTTP and then polls the store through Settled, because
 * proving goes on in the background.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Stages;

/// <summary>The service's own proofs: the real game's --verify-stage in its sandbox, and the queue behind the endpoint.</summary>
public sealed class StageProofTests : IDisposable
{
    /// <summary>A target that stands on a forbidden block too big for the hole: never cleared.</summary>
    internal const string Unclearable = "B,0.6@0.3@0.6,0@0.15@0.3,0,1;B,0.12@0.12@0.12,0@0.36@0.3,0,0;";

    /// <summary>
    /// Made anew for each test, since xUnit creates an instance per test method, so one test's
    /// leftovers cannot fail another's check for an empty folder.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("sinkhole-proofs-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    /// <summary>
    /// Reads a level from the Resources folder beside the game's executable, so the game has to be
    /// in place with its resources.
    /// </summary>
    internal static string ShippedStage(string name) =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameLaunch.Game)!, "Resources", "Levels", name + ".txt"));

    /// <summary>
    /// Whether network namespaces work is asked of the machine each time, so the tests can also run
    /// where they do not.
    /// </summary>
    private ProofSandbox Sandbox(ProofLimits? limits = null) =>
        new(GameLaunch.Game, limits ?? new ProofLimits(), _scratch, ProofSandbox.NetworkNamespaceWorks());

    [Theory]
    [InlineData(0, "cleared in 4.1 s", true, "cleared in 4.1 s")]
    [InlineData(1, "not cleared: 3 target blocks left", false, "not cleared: 3 target blocks left")]
    [InlineData(2, "no stage: the file is empty", false, "no stage: the file is empty")]
    [InlineData(0, "anything else", false, "not cleared: the proof ended with exit 0")]
    [InlineData(1, "cleared in 4.1 s", false, "not cleared: the proof ended with exit 1")]
    [InlineData(137, "", false, "not cleared: the proof ran out of its memory or processor limit (exit 137)")]
    [InlineData(134, "cleared in 1.0 s", false, "not cleared: the proof ran out of its memory or processor limit (exit 134)")]
    public void TheGamesAnswer_IsReadStrictly(int exit, string line, bool cleared, string reason)
    {
        // Exit code and line have to agree: exit 0 with another line, or a cleared line with exit
        // 1, is not cleared. Codes above 128 follow the shell's 128 plus signal: 137 is a kill (9)
        // and 134 an abort (6), and there the line is ignored.
        ProofOutcome outcome = ProofSandbox.Judge(exit, line);
        Assert.Equal((cleared, reason), (outcome.Cleared, outcome.Reason));
    }

    [Fact]
    public async Task AShippedStage_IsProvenCleared_AndATargetOnAForbiddenBlockIsNot_AndTheScratchGoes()
    {
        ProofOutcome good = await Sandbox().Prove(ShippedStage("1-1"), CancellationToken.None);
        Assert.True(good.Cleared, good.Reason);
        // A range, because the exact time is the game's to decide; it only rules out a missing or
        // absurd value.
        Assert.InRange(good.Seconds!.Value, 0.5, 90);

        // The forbidden block is 0.3 high and centred at 0.15, so its top is at 0.3, exactly where
        // the 0.12 high target centred at 0.36 begins.
        ProofOutcome bad = await Sandbox().Prove(Unclearable, CancellationToken.None);
        Assert.Equal((false, "not cleared: 1 target blocks left"), (bad.Cleared, bad.Reason));
        // A target beyond the platform's far side, where the hole never goes.
        ProofOutcome far = await Sandbox().Prove("B,0.16@0.16@0.16,0@0.08@3,0,0;", CancellationToken.None);
        Assert.Equal((false, "not cleared: a target fell off the platform"), (far.Cleared, far.Reason));
        // Checked after three proofs, one cleared and two not, so cleaning up does not depend on
        // the outcome.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_scratch));
    }

    [Fact]
    public async Task AProofOverItsWallTime_IsEnded_AndRefused()
    {
        // Far too short for this stage, which does clear under the default limits.
        var limits = new ProofLimits { WallTime = TimeSpan.FromMilliseconds(200) };
        ProofOutcome outcome = await Sandbox(limits).Prove(ShippedStage("1-1"), CancellationToken.None);
        // The message gives whole seconds, so 0.2 s reads as 0 s.
        Assert.Equal((false, "not cleared: over the proof's time limit (0 s)"), (outcome.Cleared, outcome.Reason));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_scratch));
    }

    [Fact]
    public async Task AProofOverItsMemory_IsEnded_AndRefused()
    {
        // The runtime cannot even reserve its heap in 256 MB of address space: the kernel's limit holds.
        var limits = new ProofLimits { AddressSpaceBytes = 256L * 1024 * 1024 };
        ProofOutcome outcome = await Sandbox(limits).Prove(ShippedStage("1-1"), CancellationToken.None);
        Assert.False(outcome.Cleared);
        // Only the start of the reason is fixed, since the way the process ends under this limit
        // may differ.
        Assert.StartsWith("not cleared: the proof ", outcome.Reason);
    }

    [Fact]
    public async Task TheService_ProvesWhatIsShared_RefusesWhatIsNot_AndAPathInTheNameStaysAName()
    {
        // A random suffix keeps an entry left by another run from failing the check at the end.
        string outside = Path.Combine(Path.GetTempPath(), "sk-esc-" + Guid.NewGuid().ToString("N")[..8]);
        // The game path is what gives this service something to prove with.
        await using RunningService service = await RunningService.Start(o => o.GamePath = GameLaunch.Game);
        async Task<long> Share(string name, string text)
        {
            using HttpResponseMessage reply = await service.Client.PostAsync(service.BaseAddress + "Stages/v1/stages",
                new StringContent(JsonSerializer.Serialize(new { name, text }), Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.Accepted, reply.StatusCode);
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64();
        }

        // The name climbs out of its folder if it is ever used as a path, while the stage itself
        // is valid and must still be proven.
        long good = await Share("../../../../" + Path.GetFileName(outside), ShippedStage("1-2"));
        long bad = await Share("out of reach", Unclearable);
        SharedStage provenGood = await Settled(service.Store, good);
        SharedStage provenBad = await Settled(service.Store, bad);
        Assert.Equal(SharedStageState.Proven, provenGood.State);
        Assert.NotNull(provenGood.Seconds);
        Assert.Equal((SharedStageState.Refused, "not cleared: 1 target blocks left"), (provenBad.State, provenBad.Reason));
        Assert.False(File.Exists(outside) || Directory.Exists(outside));
        // Enumerating throws if the folder is missing, so this also shows that the proofs folder
        // exists under the data folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(service.DataFolder, "proofs")));
    }

    /// <summary>The stage once its proof is in (the queue runs on its own; 120 s covers a loaded machine).</summary>
    internal static async Task<SharedStage> Settled(IServiceStore store, long id)
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < deadline)
        {
            SharedStage? stage = await store.FindSharedStage(id);
            // A missing stage does not match the pattern either, so a wrong id ends in the timeout
            // and not in a null result.
            if (stage is { State: not (SharedStageState.Pending or SharedStageState.Proving) })
                return stage;
            await Task.Delay(100);
        }
        throw new TimeoutException($"stage {id} was not proven within 120 s");
    }
}
