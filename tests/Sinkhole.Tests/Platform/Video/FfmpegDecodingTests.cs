/*
 * Runs the ffmpeg decoder on real clips and checks, without starting a process, the command lines
 * built for it and the parsing of probe output. The decoding tests open a stream and poll it from
 * the test thread, either through TakeFrames, which hands each buffer back, or by watching the
 * state until it leaves Starting. Process checks use the decoder's static list of running ids, so
 * a stream left undisposed by one test could show up in another's count.
 */
using System.Diagnostics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Video;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Video;

/// <summary>The ffmpeg decoder on real clips: frame size and rate, looping, failures, and no process left behind.</summary>
public class FfmpegDecodingTests
{
    /// <summary>
    /// Upper bound for each polling loop. Running out throws nothing: the loop just stops, and the
    /// assertions after it report the frame count or state reached.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset comes before every one, theory
    /// rows included.
    /// </summary>
    public FfmpegDecodingTests() => ProcessState.Reset();

    [NeedsFfmpegFact]
    public void LoopingClip_GivesFramesOfItsSizeBeyondItsLength_ThenEndsItsProcessOnDispose()
    {
        var decoding = new FfmpegVideoDecoding();
        IVideoStream stream = decoding.Open(TestClips.Moving, new VideoOpenOptions(Loop: true, DecodeAudio: false))!;
        // A one-second clip at 24 frames a second: 60 frames means the decoder went round at least twice.
        int frames = TakeFrames(stream, 60);
        Assert.Equal(60, frames);
        Assert.Equal((64, 48), (stream.Width, stream.Height));
        Assert.Equal(24.0, stream.FrameRate, 3);
        Assert.False(stream.HasAudio);
        // Copied before Dispose, because the ids are needed afterwards to look the processes up in
        // /proc, when the decoder's own list should be empty.
        int[] running = [.. FfmpegVideoDecoding.RunningProcessIds()];
        Assert.Single(running); // pictures only: no sound wanted, none decoded
        stream.Dispose();
        Assert.All(running, id => Assert.False(DecoderProcesses.IsRunning(id)));
        Assert.Empty(FfmpegVideoDecoding.RunningProcessIds());
    }

    [NeedsFfmpegFact]
    public void ClipThatDoesNotLoop_Ends()
    {
        var decoding = new FfmpegVideoDecoding();
        using IVideoStream stream = decoding.Open(TestClips.Moving, new VideoOpenOptions(Loop: false, DecodeAudio: false))!;
        // 1000 is far more than the clip holds, so the loop is meant to stop on the Ended state.
        // One second at 24 frames a second gives about 24, with one frame of slack either way.
        int frames = TakeFrames(stream, 1000);
        Assert.InRange(frames, 23, 25);
        Assert.Equal(VideoStreamState.Ended, stream.State);
    }

    [NeedsFfmpegFact]
    public void NameThatReadsLikeAnOption_IsStillJustAFile()
    {
        var decoding = new FfmpegVideoDecoding();
        using IVideoStream stream = decoding.Open(TestClips.DashName, new VideoOpenOptions(Loop: false, DecodeAudio: false))!;
        Assert.True(TakeFrames(stream, 5) == 5, $"state {stream.State}");
    }

    [NeedsFfmpegTheory]
    [InlineData("garbage")]
    [InlineData("missing file")]
    public void UndecodableFile_FailsWithOneLogLine(string kind) => FailsWithOneLogLine(kind);

    // Needs no ffmpeg: it is the case of a machine without it.
    [Fact]
    public void NoDecoder_FailsWithOneLogLine() => FailsWithOneLogLine("no ffmpeg");

    private static void FailsWithOneLogLine(string kind)
    {
        var decoding = kind == "no ffmpeg"
            ? new FfmpegVideoDecoding("/nonexistent/ffmpeg", "/nonexistent/ffprobe")
            : new FfmpegVideoDecoding();
        // The random GUID keeps the missing file from existing by chance. In the last case the
        // decoder itself is absent, so the path only has to turn up in the log line.
        string path = kind switch
        {
            "garbage" => TestClips.Garbage,
            "missing file" => Path.Combine(Path.GetTempPath(), "no-such-clip-" + Guid.NewGuid() + ".mp4"),
            _ => "/tmp/anything.mp4",
        };
        // Capturing starts before Open, so a line logged during the call is counted too.
        using var log = new LogCapture();
        using IVideoStream stream = decoding.Open(path, new VideoOpenOptions(Loop: true, DecodeAudio: true))!;
        var clock = Stopwatch.StartNew();
        while (stream.State == VideoStreamState.Starting && clock.Elapsed < Patience)
            Thread.Sleep(10);
        Assert.Equal(VideoStreamState.Failed, stream.State);
        // Counts only problem lines that name the clip; exactly one must.
        Assert.Single(log.Problems, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Empty(FfmpegVideoDecoding.RunningProcessIds());
    }

    [Fact]
    public void CommandLines_PutTheFileBehindFileProtocolAsTheOnlyInput()
    {
        // The path holds a space and "-i", so splitting it or reading it as an option would break
        // the single-argument checks below.
        ProcessStartInfo frames = FfmpegCommands.Frames("ffmpeg", "/data/-i x.mp4", loop: true, 480, 320);
        ProcessStartInfo sound = FfmpegCommands.Sound("ffmpeg", "/data/-i x.mp4", loop: false);
        ProcessStartInfo probe = FfmpegCommands.Probe("ffprobe", "/data/-i x.mp4");
        foreach (ProcessStartInfo info in new[] { frames, sound, probe })
        {
            Assert.False(info.UseShellExecute);
            Assert.Single(info.ArgumentList, a => a.Contains("x.mp4", StringComparison.Ordinal));
            Assert.Contains("file:/data/-i x.mp4", info.ArgumentList);
            // A missing option gives -1, so the next line would compare the first argument with
            // "file" instead of throwing.
            int i = info.ArgumentList.IndexOf("-protocol_whitelist");
            Assert.Equal("file", info.ArgumentList[i + 1]);
        }
        Assert.Contains("-stream_loop", frames.ArgumentList);
        Assert.DoesNotContain("-stream_loop", sound.ArgumentList);
        Assert.Contains("480x320", frames.ArgumentList);
    }

    /// <summary>
    /// The rows cover the fallbacks: an average rate of 0/0 yields to r_frame_rate (30000/1001 is
    /// about 29.97), and both at 0/0 give 30. Quarter turns (-90, 270) swap 64x48 to 48x64, while
    /// 180 keeps it.
    /// </summary>
    [Theory]
    [InlineData("codec_type=video\nwidth=480\nheight=320\nr_frame_rate=24/1\navg_frame_rate=24/1\ncodec_type=audio\nr_frame_rate=0/0\navg_frame_rate=0/0\n", 480, 320, 24.0, true)]
    [InlineData("codec_type=video\nwidth=640\nheight=360\nr_frame_rate=30000/1001\navg_frame_rate=0/0\n", 640, 360, 29.97, false)]
    [InlineData("codec_type=video\nwidth=1920\nheight=1080\nr_frame_rate=60/1\navg_frame_rate=60/1\n", 1920, 1080, 60.0, false)]
    [InlineData("codec_type=video\nwidth=1\nheight=1\nr_frame_rate=1/1\navg_frame_rate=1/1\n", 1, 1, 1.0, false)]
    [InlineData("codec_type=video\nwidth=64\nheight=48\nr_frame_rate=24/1\navg_frame_rate=24/1\nrotation=-90\n", 48, 64, 24.0, false)]
    [InlineData("codec_type=video\nwidth=64\nheight=48\nr_frame_rate=24/1\navg_frame_rate=24/1\nTAG:rotate=270\n", 48, 64, 24.0, false)]
    [InlineData("codec_type=video\nwidth=64\nheight=48\nr_frame_rate=24/1\navg_frame_rate=24/1\nrotation=180\n", 64, 48, 24.0, false)]
    [InlineData("codec_type=video\nwidth=200\nheight=100\nr_frame_rate=0/0\navg_frame_rate=0/0\n", 200, 100, 30.0, false)]
    public void Probe_ReadsSizeRateAndSound(string output, int w, int h, double rate, bool audio)
    {
        Assert.True(VideoProbe.TryParse(output, out VideoProbe p));
        Assert.Equal((w, h, audio), (p.Width, p.Height, p.HasAudio));
        Assert.Equal(rate, p.FrameRate, 2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("codec_type=audio\nr_frame_rate=0/0\n")]
    [InlineData("codec_type=video\nwidth=0\nheight=320\n")]
    public void Probe_WithoutAPictureStream_IsRefused(string output) => Assert.False(VideoProbe.TryParse(output, out _));

    /// <summary>
    /// Returns how many frames came before the count was reached, the stream ended or failed, or
    /// Patience ran out; callers must check the number.
    /// </summary>
    private static int TakeFrames(IVideoStream stream, int wanted)
    {
        int taken = 0;
        var clock = Stopwatch.StartNew();
        while (taken < wanted && clock.Elapsed < Patience)
        {
            // Taking comes before the state check, so frames still queued when the stream ends are
            // counted.
            if (stream.TryTakeFrame(out byte[] frame))
            {
                // Four bytes a pixel: 64 x 48 gives 12288. Checked before ReturnFrame, after which
                // the buffer belongs to the stream again.
                Assert.Equal(stream.Width * stream.Height * 4, frame.Length);
                stream.ReturnFrame(frame);
                taken++;
                continue;
            }
            if (stream.State is VideoStreamState.Ended or VideoStreamState.Failed)
                break;
            Thread.Sleep(2);
        }
        return taken;
    }
}
