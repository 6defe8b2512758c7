using Sinkhole.SafeText;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.Stages;

/// <summary>
/// Proves the shared stages, oldest first, one or two at a time, with the game named by <c>--game</c>. Without a game
/// the stages wait, "not proven". Every instance on one database may run a prover: the store hands each stage to one
/// of them. A stage whose proof was under way when its instance stopped is taken again after <see cref="StaleClaim"/>.
/// </summary>
public sealed class StageProver : BackgroundService
{
    /// <summary>How long a claim may stand before another prover takes the stage (past any proof's wall time).</summary>
    public static readonly TimeSpan StaleClaim = TimeSpan.FromMinutes(10);

    private readonly IServiceStore _store;
    private readonly ProofSandbox _sandbox;
    private readonly ProofLimits _limits;
    private readonly ILogger _log;
    private readonly SemaphoreSlim _wake = new(0);

    public StageProver(IServiceStore store, ProofSandbox sandbox, ProofLimits limits, ILogger log)
    {
        _store = store;
        _sandbox = sandbox;
        _limits = limits;
        _log = log;
    }

    /// <summary>How often an idle prover looks for stages shared through another instance.</summary>
    public TimeSpan IdlePoll { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A stage was just shared here: look at once.</summary>
    public void Wake() => _wake.Release();

    /// <summary>A stage any game clears at once (one small target before the hole), proven before any shared one.</summary>
    internal const string GameCheck = "B,0.16@0.16@0.16,0@0.08@0.1,0,0;";

    private readonly TaskCompletionSource<bool> _gameWorks = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Once the game was tried: whether it proves stages as the game does (false: the stages wait).</summary>
    public Task<bool> GameWorks => _gameWorks.Task;

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        // A --game that is not the game (a wrong file, a build without --verify-stage) would refuse every stage
        // shared for a fault of the service's: it is found out first, and the stages wait instead.
        ProofOutcome check;
        try
        {
            check = await _sandbox.Prove(GameCheck, stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            _gameWorks.TrySetResult(false);
            return;
        }
        catch (Exception e)
        {
            check = new ProofOutcome(false, null, e.Message);
        }
        _gameWorks.TrySetResult(check.Cleared);
        if (!check.Cleared)
        {
            _log.LogError("shared stages wait, not proven: the game named by --game does not prove a stage it should clear ({Reason})",
                LogSafe.Clean(check.Reason));
            return;
        }
        await Task.WhenAll(Enumerable.Range(0, Math.Clamp(_limits.AtOnce, 1, 2)).Select(_ => Task.Run(() => Work(stop), stop)));
    }

    private async Task Work(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            SharedStage? stage = null;
            try
            {
                stage = await _store.ClaimStageForProof(StaleClaim);
                if (stage is null)
                {
                    await _wake.WaitAsync(IdlePoll, stop);
                    continue;
                }
                ProofOutcome outcome = await _sandbox.Prove(stage.Text, stop);
                await _store.RecordProof(stage.Id, outcome.Cleared, outcome.Seconds, outcome.Cleared ? null : outcome.Reason);
                _log.LogInformation("stage {Id}: {Outcome}", stage.Id, outcome.Reason);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                if (stage is not null)
                    await Release(stage.Id);
                return;
            }
            catch (Exception e)
            {
                // The database went away, or the game could not be started: the stage goes back, tried again later.
                _log.LogWarning("stage proofs: {Reason}", LogSafe.Clean(e.Message));
                if (stage is not null)
                    await Release(stage.Id);
                try
                {
                    await Task.Delay(IdlePoll, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private async Task Release(long id)
    {
        try
        {
            await _store.ReleaseStageClaim(id);
        }
        catch (Exception e)
        {
            _log.LogWarning("stage {Id} stays claimed until it goes stale: {Reason}", id, LogSafe.Clean(e.Message));
        }
    }
}
