/*
 * Gives VideoCheck.Judge hand-written ffprobe answers and checks the pair it returns: a clip when
 * the video is accepted, or no clip and a reason when it is refused. Probe wraps the stream
 * records of a row in a whole answer, so each row spells out only what it is about. One test goes
 * through CheckAsync instead, with a program path that cannot be started.
 */
using Sinkhole.Service.OperatorConsole;

namespace Sinkhole.Service.Tests.Console;

/// <summary>ffprobe's answers the browser tests do not make: cover art, other sound codecs, odd or missing fields.</summary>
public sealed class VideoCheckTests
{
    /// <summary>
    /// ffprobe reports an MP4's container as this whole list of names, not as "mp4" alone.
    /// </summary>
    private const string Mp4 = "mov,mp4,m4a,3gp,3g2,mj2";

    /// <summary>
    /// The duration is written as a quoted string, which lets a row pass "N/A" as well as a number.
    /// The streams go in as raw JSON, separated by commas and without the brackets.
    /// </summary>
    private static string Probe(string streams, string format = Mp4, string duration = "4.0") =>
        "{\"streams\":[" + streams + "],\"format\":{\"format_name\":\"" + format + "\",\"duration\":\"" + duration + "\"}}";

    /// <summary>
    /// A constant, because the rows below join it into attribute arguments.
    /// </summary>
    private const string H264 = """{"codec_type":"video","codec_name":"h264","width":480,"height":320,"avg_frame_rate":"24/1","r_frame_rate":"24/1"}""";

    /// <summary>
    /// A null refusal means the clip must be accepted. The cover picture comes first and must be
    /// passed over for the h264 stream behind it. A height of 1920 passes and 1921 does not. When
    /// the average rate is 0/0 the other rate counts: 30000/1001, about 29.97, is accepted, but 0/0
    /// in both is refused.
    /// </summary>
    [Theory]
    [InlineData("""{"codec_type":"video","codec_name":"mjpeg","width":600,"height":600,"avg_frame_rate":"0/0","disposition":{"attached_pic":1}}""" + "," + H264, null)]
    [InlineData(H264 + """,{"codec_type":"audio","codec_name":"aac"}""", null)]
    [InlineData(H264 + """,{"codec_type":"audio","codec_name":"pcm_s16le"}""", "The sound is coded as pcm_s16le")]
    [InlineData("""{"codec_type":"audio","codec_name":"aac"}""", "The file has no picture stream.")]
    [InlineData("""{"codec_type":"video","codec_name":"h264","width":1080,"height":1920,"avg_frame_rate":"30/1"}""", null)]
    [InlineData("""{"codec_type":"video","codec_name":"h264","width":1080,"height":1921,"avg_frame_rate":"30/1"}""", "The frame is 1080x1921")]
    [InlineData("""{"codec_type":"video","codec_name":"h264","width":480,"height":320,"avg_frame_rate":"0/0","r_frame_rate":"30000/1001"}""", null)]
    [InlineData("""{"codec_type":"video","codec_name":"h264","width":480,"height":320,"avg_frame_rate":"0/0","r_frame_rate":"0/0"}""", "The picture has no frame rate.")]
    [InlineData("""{"codec_type":"video","codec_name":"h264","avg_frame_rate":"24/1"}""", "The picture has no frame size.")]
    public void Streams_AreJudgedAsTheGamesPlayerTakesThem(string streams, string? refusal)
    {
        (VideoCheck.Clip? clip, string reason) = VideoCheck.Judge(Probe(streams));
        if (refusal is null)
            Assert.True(clip is not null, reason);
        else
        {
            Assert.Null(clip);
            // The rows hold only the start of the reason, so its wording may go on after that.
            Assert.StartsWith(refusal, reason);
        }
    }

    /// <summary>
    /// The length limit includes 60 seconds itself: 60.0 passes and 60.5 is refused.
    /// </summary>
    [Theory]
    [InlineData("matroska,webm", "4.0", null)]
    [InlineData("avi", "4.0", "The file's container (avi)")]
    [InlineData(Mp4, "N/A", "The clip has no length.")]
    [InlineData(Mp4, "60.0", null)]
    [InlineData(Mp4, "60.5", "The clip is 60.5 seconds long")]
    public void Container_AndLength(string format, string duration, string? refusal)
    {
        (VideoCheck.Clip? clip, string reason) = VideoCheck.Judge(Probe(H264, format, duration));
        Assert.Equal(refusal is null, clip is not null);
        if (refusal is not null)
            Assert.StartsWith(refusal, reason);
    }

    [Fact]
    public async Task WithoutFfprobe_EveryUploadIsRefused_SayingWhy()
    {
        // GetTempFileName creates an empty file, so the refusal cannot come from a missing upload.
        string file = Path.GetTempFileName();
        try
        {
            (VideoCheck.Clip? clip, string reason) = await new VideoCheck("/nonexistent/ffprobe").CheckAsync(file, CancellationToken.None);
            Assert.Null(clip);
            Assert.Contains("could not be started", reason);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Text that does not parse must come back as a refusal, not as an exception out of Judge.
    /// </summary>
    [Fact]
    public void AnAnswerThatIsNotJson_IsRefused() =>
        Assert.Null(VideoCheck.Judge("ffprobe said something else").Clip);
}
