using System.Net;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// A video upload the service is killed in the middle of: the framework's buffer of the form is inside the data
/// folder (not the system's temporary folder, where nothing would ever remove it) and is gone after the next start.
/// </summary>
public sealed class UploadBufferTests
{
    [Fact]
    public async Task AnUploadKilledHalfWay_LeavesItsBufferInTheDataFolder_UntilTheNextStart()
    {
        await using ServiceProcess first = await ServiceProcess.Start();
        string oneTime = await first.OneTimePassword();
        using var admin = new ConsoleClient();
        await admin.SignIn(first.BaseAddress, "admin", oneTime);
        await admin.Post(first.BaseAddress + "console/password", null, ("current", oneTime), ("password", "admin-own-password"), ("repeat", "admin-own-password"));
        string token = await admin.Token(first.BaseAddress + "console/houseads");

        // Half a video, then nothing more: the service is killed while it waits for the rest.
        var stall = new TaskCompletionSource();
        using var form = new MultipartFormDataContent
        {
            { new StringContent(token), "__RequestVerificationToken" },
            { new StringContent(""), "game" },
            { new StringContent("half.mp4"), "videoname" },
            { new StalledContent(2 * 1024 * 1024, stall.Task), "file", "half.mp4" },
        };
        Task<HttpResponseMessage> upload = admin.Http.PostAsync(first.BaseAddress + "console/houseads?handler=Upload", form);
        string buffers = Path.Combine(first.DataFolder, "upload-buffers");
        DateTime deadline = DateTime.UtcNow.AddSeconds(30);
        while (!(Directory.Exists(buffers) && Directory.EnumerateFiles(buffers).Any()) && DateTime.UtcNow < deadline && !upload.IsCompleted)
            await Task.Delay(20);
        first.Kill();
        string left = Assert.Single(Directory.GetFiles(buffers));
        Assert.StartsWith("ASPNETCORE_", Path.GetFileName(left));
        stall.SetResult();
        await Assert.ThrowsAnyAsync<Exception>(() => upload);

        await using ServiceProcess second = await ServiceProcess.StartOn(first.DataFolder);
        Assert.Empty(Directory.GetFiles(buffers));
        Assert.Equal(HttpStatusCode.OK, (await new HttpClient().GetAsync(second.BaseAddress + "healthz")).StatusCode);
    }

    /// <summary>A body that sends its first bytes and then waits.</summary>
    private sealed class StalledContent(int bytes, Task until) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(new byte[bytes]);
            await stream.FlushAsync();
            await until;
        }

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
