using System.Diagnostics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Outside;

/// <summary>
/// The desktop URL opener with a stand-in for xdg-open (a script that writes down its arguments after a pause):
/// an allowed address arrives as exactly one argument, the call does not wait for the opener, and addresses of
/// other schemes or odd shapes never start it.
/// </summary>
public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder for script and record, so a record found here can only
    /// come from that case.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sinkhole-opener-").FullName;

    public void Dispose()
    {
        // Clean-up is best effort: a folder that cannot be deleted must not fail a test that
        // passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void AllowedAddress_ReachesTheOpenerAsOneArgument_WithoutWaitingForIt()
    {
        (string program, string record) = Opener(pauseSeconds: 1);
        var opener = new DesktopUrlOpener(["market"], program);
        using var log = new LogCapture();
        // The characters &, $( ) and ; mean something to a shell. If the address went through one,
        // it would be split or run instead of arriving whole.
        const string url = "market://details?id=io.sinkhole.marbledrift&x=$(id);y";
        Assert.True(opener.Open(url));
        // The opener is still in its pause: the call came back first.
        Assert.False(File.Exists(record));
        // The script writes its argument count first and then the arguments, so "1" rules out a
        // split address.
        Assert.Equal(["1", url], WaitForLines(record));
        Assert.True(log.Any(LogLevel.Info, "url: opening " + url));
    }

    [Theory]
    [InlineData("https://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-x")]
    [InlineData("market://details?id=a b")]
    [InlineData("market://details?id=a\nb")]
    [InlineData("")]
    [InlineData("details?id=io.a")]
    public void OtherSchemesAndShapes_NeverStartTheOpener(string url)
    {
        (string program, string record) = Opener(pauseSeconds: 0, append: true);
        var opener = new DesktopUrlOpener(["market"], program);
        using var log = new LogCapture();
        Assert.False(opener.Open(url));
        string problem = Assert.Single(log.Problems);
        // An allowed address after it, and its answer: an opener started for the refused one would have been
        // started first, and its arguments would be written down beside these.
        ProcessState.Reset();
        MainThread.Bind();
        const string after = "market://details?id=io.after";
        bool? answered = null;
        Assert.True(opener.Open(after, ok => answered = ok));
        var clock = Stopwatch.StartNew();
        while (answered is null && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            GameLoop.Current.RunFrame(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.True(answered, "the allowed address after it was not opened");
        Assert.Equal(["1", after], File.ReadAllLines(record));
        Assert.Equal([problem], log.Problems);
        ProcessState.Reset();
    }

    [Fact]
    public void MissingOpener_IsLoggedNotThrown()
    {
        var opener = new DesktopUrlOpener(["market"], Path.Combine(_dir, "no-such-opener"));
        using var log = new LogCapture();
        // True means the address was accepted. That the program cannot be started shows only
        // later, as a warning, hence the polling below.
        Assert.True(opener.Open("market://details?id=io.a"));
        var clock = Stopwatch.StartNew();
        while (!log.Any(LogLevel.Warning, "cannot run") && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(10);
        Assert.True(log.Any(LogLevel.Warning, "cannot run"));
    }

    // The opener's exit status comes back to the main thread: 0 opened, anything else (or no opener) did not.
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("no-such-opener", false)]
    public void TheOpenersExitStatus_IsHandedToTheMainThread(string program, bool opened)
    {
        ProcessState.Reset();
        // Makes this thread the main one; the frames run below then deliver the answer here, where
        // MainThread.IsCurrent is recorded.
        MainThread.Bind();
        // /bin/true exits with 0 and /bin/false with 1; the third path does not exist, which must
        // also be reported as not opened.
        string path = program == "no-such-opener" ? Path.Combine(_dir, program) : "/bin/" + program;
        var opener = new DesktopUrlOpener(["market"], path);
        var answers = new List<(bool Opened, bool OnMain)>();
        Assert.True(opener.Open("market://details?id=io.a", ok => answers.Add((ok, MainThread.IsCurrent))));
        var clock = Stopwatch.StartNew();
        while (answers.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            GameLoop.Current.RunFrame(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal([(opened, true)], answers);
        ProcessState.Reset();
    }

    /// <summary>A stand-in opener that writes its arguments down (with <paramref name="append"/>, every call's, one after another).</summary>
    private (string Program, string Record) Opener(int pauseSeconds, bool append = false)
    {
        string record = Path.Combine(_dir, "args.txt");
        string program = Path.Combine(_dir, "opener.sh");
        string write = append
            ? $"printf '%s\\n' \"$#\" \"$@\" >> '{record}'"
            : $"printf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'";
        File.WriteAllText(program, $"#!/bin/sh\nsleep {pauseSeconds}\n{write}\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (program, record);
    }

    private static string[] WaitForLines(string path)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path) && clock.Elapsed < TimeSpan.FromSeconds(15))
            Thread.Sleep(10);
        // If the record never appeared within the limit, this throws and so fails the test.
        return File.ReadAllLines(path);
    }
}
