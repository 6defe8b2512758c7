/*
 * Registers one StageProver as a singleton and as a hosted service, building its scratch folder
 * and sandbox only when the provider first resolves it.
 */
namespace Sinkhole.Service.Stages;

/// <summary>Puts the stage prover into the service when a game to prove with was named.</summary>
internal static class StageProving
{
    public static void Add(IServiceCollection services, ServiceOptions options, Func<ILogger> log)
    {
        if (options.GamePath is not string game)
            return;
        string scratch = Path.Combine(options.DataFolder, "proofs");
        services.AddSingleton(provider =>
        {
            Directory.CreateDirectory(scratch);
            // Probed once, as the singleton is built, waiting up to five seconds; every proof this
            // sandbox runs uses the answer.
            bool ownNetwork = ProofSandbox.NetworkNamespaceWorks();
            if (!ownNetwork)
                log().LogWarning("stage proofs run without a network namespace of their own (unshare -rn is refused here); the game is told it is offline");
            log().LogInformation("shared stages are proven with {Game}, {AtOnce} at a time", game, options.Proofs.AtOnce);
            var sandbox = new ProofSandbox(game, options.Proofs, scratch, ownNetwork);
            return new StageProver(provider.GetRequiredService<Store.IServiceStore>(), sandbox, options.Proofs, log());
        });
        // Hands the host the same singleton, so Wake on it releases the semaphore that the running
        // workers wait on.
        services.AddHostedService(provider => provider.GetRequiredService<StageProver>());
    }
}
