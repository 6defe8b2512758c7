using System.Net;
using Sinkhole.Service.Tests.Support;
using Sinkhole.Tests.Platform.Storage;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// The store's disk refusing writes under a running service (a small tmpfs, filled up): the
/// console answers with the reason and changes nothing, the game goes on being served, and a start on a full disk
/// says at once that changes will be refused.
/// </summary>
public sealed class WriteFailureTests : IDisposable
{
    private readonly string _disk = Directory.CreateTempSubdirectory("sinkhole-write-faults-").FullName;

    public void Dispose()
    {
        DiskFaults.Unmount(_disk);
        Directory.Delete(_disk, recursive: true);
    }

    [ReadOnlyFolderFact]
    public async Task AFullDisk_GetsTheReason_AndNothingChanges()
    {
        DiskFaults.MountTmpfs(_disk, 24 * 1024);
        string data = Path.Combine(_disk, "data");
        await using ServiceProcess first = await ServiceProcess.StartOn(data);
        string oneTime = await first.OneTimePassword();
        using var admin = new ConsoleClient();
        await admin.SignIn(first.BaseAddress, "admin", oneTime);
        await admin.Post(first.BaseAddress + "console/password", null, ("current", oneTime), ("password", "admin-own-password"), ("repeat", "admin-own-password"));
        string token = await admin.Token(first.BaseAddress + "console/games");
        string ads = first.BaseAddress + "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game";
        string before = await admin.Http.GetStringAsync(ads);

        DiskFaults.Fill(_disk);
        HttpResponseMessage refused = await admin.Http.PostAsync(first.BaseAddress + "console/games?handler=Save", Form(token));
        string page = await refused.Content.ReadAsStringAsync();
        Assert.True(refused.StatusCode == HttpStatusCode.ServiceUnavailable, $"{(int)refused.StatusCode}: {page}");
        Assert.Contains("The change was not made", page);
        Assert.Contains("Nothing was changed.", page);
        Assert.Matches("disk[^.]* is full", page);
        Assert.Equal(before, await admin.Http.GetStringAsync(ads));

        // The next start says so before anyone tries a change.
        first.Kill();
        await using ServiceProcess second = await ServiceProcess.StartOn(data);
        Assert.Contains(second.Output, line => line.Contains("the store cannot be written", StringComparison.Ordinal));
        Assert.Equal(before, await admin.Http.GetStringAsync(second.BaseAddress + "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game"));
    }

    private static FormUrlEncodedContent Form(string token) => new(new Dictionary<string, string>
    {
        ["game"] = "io.sinkhole.game", ["ratepriority"] = "1", ["adspriority"] = "1", ["zorvadspriority"] = "1", ["version"] = "", ["__RequestVerificationToken"] = token,
    });
}
