using Microsoft.Extensions.DependencyInjection;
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

    private readonly string _scratch = Directory.CreateTempSubdirectory("sinkhole-proofs-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    internal static string ShippedStage(string name) =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameLaunch.Game)!, "Resources", "Levels", name + ".txt"));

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
        ProofOutcome outcome = ProofSandbox.Judge(exit, line);
        Assert.Equal((cleared, reason), (outcome.Cleared, outcome.Reason));
    }

    [Fact]
    public async Task AShippedStage_IsProvenCleared_AndATargetOnAForbiddenBlockIsNot_AndTheScratchGoes()
    {
        ProofOutcome good = await Sandbox().Prove(ShippedStage("1-1"), CancellationToken.None);
        Assert.True(good.Cleared, good.Reason);
        Assert.InRange(good.Seconds!.Value, 0.5, 90);

        ProofOutcome bad = await Sandbox().Prove(Unclearable, CancellationToken.None);
        Assert.Equal((false, "not cleared: 1 target blocks left"), (bad.Cleared, bad.Reason));
        // A target beyond the platform's far side, where the hole never goes.
        ProofOutcome far = await Sandbox().Prove("B,0.16@0.16@0.16,0@0.08@3,0,0;", CancellationToken.None);
        Assert.Equal((false, "not cleared: a target fell off the platform"), (far.Cleared, far.Reason));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_scratch));
    }

    [Fact]
    public async Task AProofOverItsWallTime_IsEnded_AndRefused()
    {
        var limits = new ProofLimits { WallTime = TimeSpan.FromMilliseconds(200) };
        ProofOutcome outcome = await Sandbox(limits).Prove(ShippedStage("1-1"), CancellationToken.None);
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
        Assert.StartsWith("not cleared: the proof ", outcome.Reason);
    }

    [NamespacesFact]
    public async Task AProofThatLeavesAProcessBehind_HasItEndedWithTheProof()
    {
        // A game that starts a process outside its own tree (its parent exits at once) and then hangs.
        string token = "sk-orphan-" + Guid.NewGuid().ToString("N");
        string game = Path.Combine(_scratch, "forking-game");
        await File.WriteAllTextAsync(game, $"#!/bin/sh\n(sh -c 'sleep 300; : {token}' &)\nsleep 300\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var sandbox = new ProofSandbox(game, new ProofLimits { WallTime = TimeSpan.FromSeconds(2) }, _scratch, ownNetwork: true);
        try
        {
            ProofOutcome outcome = await sandbox.Prove(ShippedStage("1-1"), CancellationToken.None);
            Assert.Equal((false, "not cleared: over the proof's time limit (2 s)"), (outcome.Cleared, outcome.Reason));
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (Holding(token).Count > 0 && DateTime.UtcNow < deadline)
                await Task.Delay(50);
            Assert.Empty(Holding(token));
        }
        finally
        {
            foreach (int pid in Holding(token))
                System.Diagnostics.Process.GetProcessById(pid).Kill();
        }
    }

    /// <summary>The processes whose command line holds <paramref name="token"/>.</summary>
    private static List<int> Holding(string token)
    {
        var found = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(token, StringComparison.Ordinal))
                    found.Add(pid);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return found;
    }

    [Fact]
    public async Task TheService_ProvesWhatIsShared_RefusesWhatIsNot_AndAPathInTheNameStaysAName()
    {
        string outside = Path.Combine(Path.GetTempPath(), "sk-esc-" + Guid.NewGuid().ToString("N")[..8]);
        await using RunningService service = await RunningService.Start(o => o.GamePath = GameLaunch.Game);
        async Task<long> Share(string name, string text)
        {
            using HttpResponseMessage reply = await service.Client.PostAsync(service.BaseAddress + "Stages/v1/stages",
                new StringContent(JsonSerializer.Serialize(new { name, text }), Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.Accepted, reply.StatusCode);
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64();
        }

        long good = await Share("../../../../" + Path.GetFileName(outside), ShippedStage("1-2"));
        long bad = await Share("out of reach", Unclearable);
        SharedStage provenGood = await Settled(service.Store, good);
        SharedStage provenBad = await Settled(service.Store, bad);
        Assert.Equal(SharedStageState.Proven, provenGood.State);
        Assert.NotNull(provenGood.Seconds);
        Assert.Equal((SharedStageState.Refused, "not cleared: 1 target blocks left"), (provenBad.State, provenBad.Reason));
        Assert.False(File.Exists(outside) || Directory.Exists(outside));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(service.DataFolder, "proofs")));
    }

    [Fact]
    public async Task AGameThatIsNotTheGame_LeavesTheStagesWaiting_InsteadOfRefusingThem()
    {
        // Runs, answers, exits 0, but is no game: every stage would be refused for the service's own fault.
        string notTheGame = Path.Combine(_scratch, "not-the-game");
        await File.WriteAllTextAsync(notTheGame, "#!/bin/sh\necho hello\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(notTheGame, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        await using RunningService service = await RunningService.Start(o => o.GamePath = notTheGame);
        SharedStage shared = await service.Store.ShareStage("tower", ShippedStage("1-1"), "192.0.2.1");

        StageProver prover = service.App.Services.GetRequiredService<StageProver>();
        Assert.False(await prover.GameWorks.WaitAsync(TimeSpan.FromSeconds(120)));
        // The prover has stopped for good: nothing can take the stage now.
        await prover.ExecuteTask!.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.Equal(SharedStageState.Pending, (await service.Store.FindSharedStage(shared.Id))!.State);
    }

    [Fact]
    public async Task AServiceStoppedMidProof_LeavesNoScratch_AndWhatAKilledOneLeftGoesAtTheNextStart()
    {
        string leftover = "", live = "";
        await using RunningService service = await RunningService.Start(o =>
        {
            o.GamePath = GameLaunch.Game;
            // A killed service's folder (old) and another instance's proof under way on the same folder (new).
            leftover = Directory.CreateDirectory(Path.Combine(o.DataFolder, "proofs", "proof-killed", "data")).Parent!.FullName;
            File.WriteAllText(Path.Combine(leftover, "stage.txt"), Unclearable);
            Directory.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));
            live = Directory.CreateDirectory(Path.Combine(o.DataFolder, "proofs", "proof-live")).FullName;
        });
        Assert.False(Directory.Exists(leftover));
        Assert.True(Directory.Exists(live));
        Directory.Delete(live);

        StageProver prover = service.App.Services.GetRequiredService<StageProver>();
        Assert.True(await prover.GameWorks.WaitAsync(TimeSpan.FromSeconds(120)));
        SharedStage shared = await service.Store.ShareStage("tower", ShippedStage("1-1"), "192.0.2.1");
        prover.Wake();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!((await service.Store.FindSharedStage(shared.Id))!.State == SharedStageState.Proving
                 && Directory.EnumerateDirectories(Path.Combine(service.DataFolder, "proofs")).Any()))
        {
            Assert.True(DateTime.UtcNow < deadline, "the proof never began");
            await Task.Delay(10);
        }
        await service.App.StopAsync();
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(service.DataFolder, "proofs")));
        Assert.Equal(SharedStageState.Pending, (await service.Store.FindSharedStage(shared.Id))!.State);
    }

    /// <summary>The stage once its proof is in (the queue runs on its own; 120 s covers a loaded machine).</summary>
    internal static async Task<SharedStage> Settled(IServiceStore store, long id)
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < deadline)
        {
            SharedStage? stage = await store.FindSharedStage(id);
            if (stage is { State: not (SharedStageState.Pending or SharedStageState.Proving) })
                return stage;
            await Task.Delay(100);
        }
        throw new TimeoutException($"stage {id} was not proven within 120 s");
    }
}

/// <summary>A test that needs the namespaces proofs run in (an unprivileged user namespace).</summary>
internal sealed class NamespacesFactAttribute : FactAttribute
{
    public NamespacesFactAttribute()
    {
        if (!ProofSandbox.NetworkNamespaceWorks())
            Skip = "this kernel gives an unprivileged child no namespaces of its own (unshare is refused)";
    }
}
