/*
 * Floods RequestLog with requests under a clock the test moves by hand, and reads what reaches a
 * logger that keeps its lines in a list.
 */
using Microsoft.Extensions.Logging;

namespace Sinkhole.Service.Tests.Endpoints;

public sealed class RequestLogTests
{
    private sealed class Lines : ILogger
    {
        public List<string> Written { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Written.Add(formatter(state, exception));
    }

    [Fact]
    public void AFlood_IsLoggedFiftyLinesASecond_AndCountedBeyond()
    {
        var log = new Lines();
        long now = 5_000;
        // The lambda captures the variable itself, so adding to now later moves the log's clock.
        var requests = new RequestLog(log, alsoTo: null, clock: () => now);
        for (int i = 0; i < 1_000; i++)
        {
            if (requests.Wants())
                requests.Write($"request {i}");
        }
        Assert.Equal(50, log.Written.Count);
        Assert.Equal("request 49", log.Written[^1]);

        now += 1_000;
        Assert.True(requests.Wants());
        // 1,000 requests less the 50 written leave 950. Wants itself writes this line, as Write is
        // not called again.
        Assert.Equal("... and 950 more requests not logged one by one", log.Written[^1]);
    }
}
