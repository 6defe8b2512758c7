/*
 * Starts a separate program that edits a store and prints an "ack" line for each finished edit,
 * kills it mid-run, then reopens the same data here. The names gathered from its output are the
 * yardstick: each must be among the games in the reopened store. The output has to be read to its
 * end before the check, as acknowledgements may still sit in the pipe when the process dies.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Store;

/// <summary>
/// The service killed with SIGKILL in the middle of a burst of edits: the database opens afterwards, whole, with
/// every edit whose call had returned in it.
/// </summary>
[Collection(PostgresCluster.Collection)]
public sealed class KillDuringEditsTests(PostgresCluster cluster) : IAsyncLifetime
{
    /// <summary>
    /// The path of the program to run is read from the test assembly's metadata. Single throws if
    /// the EditBurstPath entry is absent or given twice.
    /// </summary>
    private static readonly string EditBurst = typeof(KillDuringEditsTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "EditBurstPath").Value!;

    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task EveryAcknowledgedEdit_OutlivesAKill(string kind)
    {
        string data = _kinds.NewFolder();
        // Null for SQLite, and the --database argument is then left out of the command line.
        string? database = kind == "postgres" ? cluster.NewDatabase() : null;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])[EditBurst, "--data", data, .. database is null ? [] : (string[])["--database", database]])
            start.ArgumentList.Add(arg);

        var acknowledged = new List<string>();
        using (Process burst = EndsWithTheTests.Watch(Process.Start(start)!))
        {
            // Error output is read and dropped in the background; if nobody emptied that pipe, the
            // child could block once it filled up.
            _ = burst.StandardError.ReadToEndAsync();
            try
            {
                // Killed while edits are in flight: after 300 acknowledged ones, as the next lines come.
                while (acknowledged.Count < 300 && await burst.StandardOutput.ReadLineAsync() is { } line)
                {
                    // The text after the four characters of "ack " is the package name of the
                    // edited game, to be looked up in the store later.
                    if (line.StartsWith("ack ", StringComparison.Ordinal))
                        acknowledged.Add(line[4..]);
                }
            }
            finally
            {
                // Being in the finally block, the kill also happens when reading throws, so the
                // child does not go on editing.
                burst.Kill(); // SIGKILL on Linux
            }
            // What it printed before it died still counts.
            while (await burst.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line.StartsWith("ack ", StringComparison.Ordinal))
                    acknowledged.Add(line[4..]);
            }
            await burst.WaitForExitAsync();
        }
        // Fewer than 300 means the program stopped by itself, and the test would then prove
        // nothing about a kill.
        Assert.True(acknowledged.Count >= 300, $"the burst ended after {acknowledged.Count} edits");

        if (kind == "sqlite")
        {
            // SQLite's own check runs before the store opens the file. Without pooling, disposing
            // the connection really closes it.
            await using var check = new SqliteConnection($"Data Source={Path.Combine(data, SqliteStore.FileName)};Pooling=False");
            await check.OpenAsync();
            await using var integrity = check.CreateCommand();
            integrity.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", await integrity.ExecuteScalarAsync());
        }
        SqlStore store = kind == "sqlite" ? await SqliteStore.Open(data) : await PostgresStore.Open(data, database!);
        await using (store)
        {
            var games = (await store.Games()).Select(g => g.PackageName).ToHashSet();
            // The check runs one way only: an edit that was written but not yet acknowledged may
            // be present. Comparing the missing names with an empty array makes a failure list
            // them.
            Assert.Equal([], acknowledged.Where(a => !games.Contains(a)).ToArray());
            Assert.Contains("io.sinkhole.game", games); // the first start's import, under the burst
        }
    }
}
