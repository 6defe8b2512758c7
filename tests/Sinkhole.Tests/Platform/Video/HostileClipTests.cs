using System.Diagnostics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Video;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Video;

/// <summary>
/// Clips the decoder must not trust: one that never yields a frame, ones past the sizes and rates played, one
/// turned by its metadata, and the smallest and largest ones played, on the real ffmpeg programs.
/// </summary>
public class HostileClipTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public HostileClipTests() => ProcessState.Reset();

    // The deadline given, and the game's own (3 s).
    [NeedsFfmpegTheory]
    [InlineData(1, 1)]
    [InlineData(null, 3)]
    public void ClipThatYieldsNoFrame_FailsAfterTheDeadline_WithOneLogLine_AndItsDecoderEnds(int? given, int seconds)
    {
        var decoding = given is int s ? new FfmpegVideoDecoding(firstFrameDeadline: TimeSpan.FromSeconds(s)) : new FfmpegVideoDecoding();
        using var log = new LogCapture();
        using IVideoStream stream = decoding.Open(TestClips.NoFrame, new VideoOpenOptions(Loop: true, DecodeAudio: false))!;
        var clock = Stopwatch.StartNew();
        int[] seen = [];
        while (stream.State is VideoStreamState.Starting or VideoStreamState.Running && clock.Elapsed < Patience)
        {
            if (seen.Length == 0)
                seen = [.. FfmpegVideoDecoding.RunningProcessIds()];
            Thread.Sleep(10);
        }
        Assert.Equal(VideoStreamState.Failed, stream.State);
        Assert.False(stream.TryTakeFrame(out _));
        Assert.NotEmpty(seen); // it did run, and spun, until the deadline
        WaitUntil(() => seen.All(id => !DecoderProcesses.IsRunning(id)));
        // The closing pipe must not add a second line: once the stream's worker has ended, none can come.
        Assert.True(((FfmpegVideoStream)stream).WaitForWorker(Patience), "the stream's worker did not end");
        string line = Assert.Single(log.Problems);
        Assert.Contains($"no frame within {seconds} s", line, StringComparison.Ordinal);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(seconds), $"failed after {clock.Elapsed.TotalSeconds:0.0} s");
    }

    public static TheoryData<string, string> RefusedClips => new()
    {
        { "too large", "larger than 1920x1080" },
        { "too fast", "more than 60" },
        { "html", "" },
        { "empty", "" },
    };

    [NeedsFfmpegTheory]
    [MemberData(nameof(RefusedClips))]
    public void ClipPastWhatIsPlayed_IsRefusedAtTheProbe_WithOneLine_AndNoDecoderStarts(string kind, string why)
    {
        string path = kind switch
        {
            "too large" => TestClips.TooLarge,
            "too fast" => TestClips.TooFast,
            "html" => Write("login.mp4", "<!DOCTYPE html><html><body>Sign in to the hotel network</body></html>"u8.ToArray()),
            _ => Write("empty.mp4", []),
        };
        var decoding = new FfmpegVideoDecoding();
        VideoClipCheck check = decoding.Check(path);
        Assert.Equal(VideoClipVerdict.Refused, check.Verdict);
        Assert.Contains(why, check.Reason, StringComparison.Ordinal);

        using var log = new LogCapture();
        using IVideoStream stream = decoding.Open(path, new VideoOpenOptions(Loop: true, DecodeAudio: true))!;
        WaitUntil(() => stream.State != VideoStreamState.Starting);
        Assert.Equal(VideoStreamState.Failed, stream.State);
        Assert.Contains(why, Assert.Single(log.Problems), StringComparison.Ordinal);
        Assert.Empty(FfmpegVideoDecoding.RunningProcessIds());
    }

    [NeedsFfmpegTheory]
    [InlineData("moving", 0, 0, 64, 48)]           // the clip's own size
    [InlineData("moving", 32, 32, 32, 24)]         // scaled down into the view, keeping its shape
    [InlineData("moving", 1000, 1000, 64, 48)]     // never scaled up
    [InlineData("rotated", 0, 0, 48, 64)]          // upright, with its real aspect
    [InlineData("rotated", 24, 100, 24, 32)]
    [InlineData("tiny", 0, 0, 1, 1)]
    [InlineData("fullhd60", 540, 960, 540, 304)]   // the largest clip into the game's view
    public void Frames_AreOfTheShownSize_FittedIntoTheView(string clip, int viewWidth, int viewHeight, int width, int height)
    {
        string path = clip switch
        {
            "moving" => TestClips.Moving,
            "rotated" => TestClips.Rotated,
            "tiny" => TestClips.Tiny,
            _ => TestClips.FullHd60,
        };
        var decoding = new FfmpegVideoDecoding();
        Assert.Equal(VideoClipVerdict.Accepted, decoding.Check(path).Verdict);
        using IVideoStream stream = decoding.Open(path, new VideoOpenOptions(Loop: false, DecodeAudio: false, viewWidth, viewHeight))!;
        byte[]? frame = null;
        WaitUntil(() => stream.State == VideoStreamState.Failed || stream.TryTakeFrame(out frame));
        Assert.NotNull(frame);
        Assert.Equal((width, height), (stream.Width, stream.Height));
        Assert.Equal(width * height * 4, frame.Length);
        if (clip == "tiny")
        {
            Assert.Equal(1.0, stream.FrameRate, 3);
            Assert.True(frame[0] > 200 && frame[1] < 40 && frame[2] < 40, "the one pixel is red");
        }
        if (clip == "fullhd60")
            Assert.Equal(60.0, stream.FrameRate, 3);
    }

    [NeedsFfmpegFact]
    public void RotatedClip_IsTurnedUpright_NotSqueezed()
    {
        // testsrc2's picture is wider than high; turned a quarter, its frame is higher than wide and its rows
        // hold what were its columns: the top row of the upright frame is no longer one flat colour band.
        var decoding = new FfmpegVideoDecoding();
        using IVideoStream plain = decoding.Open(TestClips.Moving, new VideoOpenOptions(false, false))!;
        using IVideoStream turned = decoding.Open(TestClips.Rotated, new VideoOpenOptions(false, false))!;
        byte[]? a = null, b = null;
        WaitUntil(() => plain.TryTakeFrame(out a) || plain.State == VideoStreamState.Failed);
        WaitUntil(() => turned.TryTakeFrame(out b) || turned.State == VideoStreamState.Failed);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Equal((64, 48), (plain.Width, plain.Height));
        Assert.Equal((48, 64), (turned.Width, turned.Height));
        // The upright frame's first column, read top to bottom, is the plain frame's last or first row.
        int[] column = [.. Enumerable.Range(0, 64).Select(y => (int)b[(y * 48) * 4])];
        int[] lastRow = [.. Enumerable.Range(0, 64).Select(x => (int)a[(47 * 64 + x) * 4])];
        int[] firstRow = [.. Enumerable.Range(0, 64).Select(x => (int)a[x * 4])];
        double near = Math.Min(Distance(column, lastRow), Math.Min(Distance(column, firstRow),
            Math.Min(Distance(column, [.. lastRow.Reverse()]), Distance(column, [.. firstRow.Reverse()]))));
        Assert.True(near < 30, $"the turned frame is not the plain one turned (mean difference {near:0.0})");
    }

    private static double Distance(int[] x, int[] y) => x.Zip(y, (p, q) => Math.Abs(p - q)).Average();

    private static string Write(string name, byte[] bytes)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-hostile-clips-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static void WaitUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException("the decoder did not get there in time");
            Thread.Sleep(5);
        }
    }
}
