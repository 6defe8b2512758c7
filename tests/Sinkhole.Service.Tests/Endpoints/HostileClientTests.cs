using System.Net;
using System.Net.Sockets;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Endpoints;

/// <summary>What strangers on the network can do to the service: hold its sockets, or write into its log.</summary>
public sealed class HostileClientTests
{
    [Theory]
    [InlineData(1100)]
    [InlineData(4000)]
    public async Task IdleConnectionsBeyondTheFileLimit_NeitherKillTheServiceNorStopItAnswering(int idle)
    {
        await using ServiceProcess service = await ServiceProcess.Start(fileLimit: 1024);
        var uri = new Uri(service.BaseAddress);
        var sockets = new List<Socket>();
        try
        {
            for (int i = 0; i < idle; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                sockets.Add(socket);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, uri.Port); // connected, and never a byte sent
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused && i > 0)
                {
                    // A busy machine's full accept queue refuses the rest: the service is turning them away, as it may.
                    break;
                }
            }
            // While they are held the service turns new connections away; once the idle ones have timed out it
            // answers again. It must be alive all along and answer within the deadline.
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
            string? answer = null;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (answer is null && DateTime.UtcNow < deadline && !service.HasExited)
            {
                try
                {
                    answer = await client.GetStringAsync(service.BaseAddress + "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game");
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    await Task.Delay(200);
                }
            }
            Assert.False(service.HasExited, "the service died");
            Assert.Equal("""[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""", answer);
        }
        finally
        {
            foreach (Socket socket in sockets)
                socket.Dispose();
        }
    }

    [Fact]
    public async Task AClientThatTricklesItsHeaders_IsCutOffSoon_WhileItIsStillSending()
    {
        await using RunningService service = await RunningService.Start();
        var uri = new Uri(service.BaseAddress);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, uri.Port);
        await socket.SendAsync("GET /ManageAds/Services/ManageAds.php?appid=x HTTP/1.1\r\nHost: a\r\nX-Slow: "u8.ToArray());
        // A byte of a header that never ends, every half second, until the service lets go of the socket. Far
        // below the service's own time a loaded machine may take; a header time-out of minutes would run past it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool cut = false;
        var reply = new byte[4096];
        while (!cut && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                await socket.SendAsync("a"u8.ToArray());
                using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
                int n = await socket.ReceiveAsync(reply, SocketFlags.None, wait.Token);
                // A 408 and the close, or the close alone.
                cut = n == 0 || System.Text.Encoding.ASCII.GetString(reply, 0, n).StartsWith("HTTP/1.1 408", StringComparison.Ordinal);
            }
            catch (OperationCanceledException)
            {
                // Nothing yet: send the next byte.
            }
            catch (SocketException)
            {
                cut = true;
            }
        }
        Assert.True(cut, $"the service still held a connection whose headers never ended after {clock.Elapsed.TotalSeconds:0} s");
    }

    [Theory]
    [InlineData("/ManageVideos/AllIcons/a%E2%80%A8b", "a\\u2028b")]    // line separator
    [InlineData("/ManageVideos/AllIcons/a%E2%80%A9b", "a\\u2029b")]    // paragraph separator
    [InlineData("/ManageVideos/AllIcons/a%E2%80%AEb", "a\\u202Eb")]    // right-to-left override
    [InlineData("/ManageVideos/AllIcons/a%C2%85b", "a\\u0085b")]       // next line, a control character
    [InlineData("/ManageVideos/AllIcons/a%1B%5B31mb", "a\\u001B[31mb")] // a terminal escape
    [InlineData("/ManageVideos/AllIcons/a%E2%81%A6b%E2%80%8Bc", "a\\u2066b\\u200Bc")] // isolate and zero-width space
    public async Task TheLogLine_ShowsNoControlOrFormatCharacterAClientSent(string path, string shown)
    {
        await using RunningService service = await RunningService.Start();
        using HttpResponseMessage reply = await service.Client.GetAsync(service.BaseAddress.TrimEnd('/') + path + "?appid=x" + path[^9..]);
        string line = Assert.Single(service.Requests, l => l.StartsWith("GET /ManageVideos/AllIcons/", StringComparison.Ordinal));
        Assert.StartsWith($"GET /ManageVideos/AllIcons/{shown} appid=\"x", line);
        Assert.False(line.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202E' or '\u2066' or '\u200B'), line);
    }
}
