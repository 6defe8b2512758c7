using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// What the service does once its store is open, before it listens: removes uploads a killed run left waiting in
/// the data folder, warns when the store cannot be written (a full disk, a read-only file: the console would refuse
/// every change), and makes the game's replies, so they can be served even if the database goes away soon after.
/// </summary>
public static class StartChecks
{
    public static async Task Run(WebApplication app, SqlStore store, string dataFolder, ILogger log)
    {
        int swept = UploadBuffers.Sweep(dataFolder, OperatorConsole.ConsoleSetup.UploadWaitingPattern);
        if (swept > 0)
            log.LogInformation("removed {Count} uploads a previous run left unchecked", swept);
        if (await store.CheckWritable() is string fault)
            log.LogWarning("the store cannot be written ({Fault}): the console will refuse every change until this is fixed; the game is served as usual", fault);
        await app.Services.GetRequiredService<GameReplies>().CanServe();
    }
}
