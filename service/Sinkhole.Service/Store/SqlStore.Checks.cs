using System.Data.Common;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    // Less than this free on the data folder's disk and an upload may fail half-way.
    private const long LowDiskBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Null when a change could be written now, else why not: a write that changes nothing (rolled back), a file in
    /// the videos' folder, and the free space of its disk.
    /// </summary>
    public async Task<string?> CheckWritable()
    {
        try
        {
            await using (DbConnection connection = await Open())
            await using (DbTransaction transaction = await BeginWrite(connection))
            {
                await Sql.Execute(connection, transaction, "UPDATE default_priorities SET rate = rate WHERE id = 1");
                await transaction.RollbackAsync();
            }
            string probe = Path.Combine(Files.Folder, ".write-check-" + Guid.NewGuid().ToString("N"));
            await File.WriteAllBytesAsync(probe, new byte[64 * 1024]);
            File.Delete(probe);
            long free = new DriveInfo(Files.Folder).AvailableFreeSpace;
            return free < LowDiskBytes ? $"only {free / (1024 * 1024)} MB free on the disk of {Files.Folder}" : null;
        }
        catch (Exception e) when (StoreFailure.Is(e))
        {
            return StoreFailure.Reason(e);
        }
    }
}
