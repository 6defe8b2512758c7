/*
 * Drives the video player frame by frame against a fake decoder, with no window and no decoder
 * program. The constructor resets the process-wide state and installs the fake as
 * Facilities.Video, where Play finds it. A test builds a player with NewPlayer, calls Play, feeds
 * or fails the stream in _fake.Last, advances time with Step and then reads both the player and
 * the fake. _fake.Opened lists the streams in the order they were started, which is how restarts
 * and refusals are seen.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Video;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Video;

/// <summary>The player over a fake decoder, headless: its settings, its pace, and the decoder's end with it.</summary>
public class VideoPlayerTests
{
    /// <summary>
    /// One tick of game time in seconds. Step passes it to the loop without waiting, so Step(60) is
    /// one second of play however fast the test runs.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly FakeVideoDecoding _fake = new();

    public VideoPlayerTests()
    {
        // The reset comes first because it drops the video facility; done after the assignment it
        // would throw the fake away. xUnit builds a new instance for each test case, so every case
        // starts from here.
        ProcessState.Reset();
        Facilities.Video = _fake;
    }

    [Fact]
    public void HeadlessHost_DecodesNothingButKeepsTheState()
    {
        // Takes the place of the constructor's fake, and must do so before Play, which is when a
        // decoder is opened.
        Facilities.Video = new NoVideoDecoding();
        VideoPlayer player = NewPlayer(loop: true, VideoAudioOutputMode.Direct);
        player.SetDirectAudioVolume(0, 0.8f);
        player.Play();
        Step(30);
        Assert.True(player.IsPlaying);
        Assert.True(player.IsLooping);
        Assert.Equal("/clips/a.mp4", player.Url);
        Assert.Equal(0.8f, player.GetDirectAudioVolume(0));
        Assert.Equal(VideoAudioOutputMode.Direct, player.AudioOutputMode);
        Assert.False(player.HasPicture);
    }

    [Theory]
    [InlineData(VideoAudioOutputMode.Direct, true)]
    [InlineData(VideoAudioOutputMode.None, false)]
    public void AudioMode_DecidesWhetherSoundIsDecoded(VideoAudioOutputMode mode, bool decoded)
    {
        VideoPlayer player = NewPlayer(loop: true, mode);
        player.Play();
        // No Step is needed before this: Play opens the stream within the call, so its options can
        // be read at once.
        Assert.Equal(decoded, _fake.Last!.Options.DecodeAudio);
        Assert.True(_fake.Last.Options.Loop);
        Assert.Equal("/clips/a.mp4", _fake.Last.Path);
    }

    [Fact]
    public void DecoderStartedBeforeTheFirstDraw_StartsOnceMoreAtTheSurfacesSize_BeforeAnyFrameIsShown()
    {
        _fake.Width = 1920;
        _fake.Height = 1080;
        VideoPlayer player = NewPlayer(loop: true, VideoAudioOutputMode.None);
        player.Play();
        // Before any draw the decoder is told the view's size.
        Assert.Equal((540, 960), (_fake.Last!.Options.ViewWidth, _fake.Last.Options.ViewHeight));
        // Stands in for the first draw. The stream opened for 540 x 960 is given up and a second
        // one opened for 440 x 248, hence two entries in Opened with the first disposed.
        player.ReportViewPixels(440, 248);
        Assert.Equal(2, _fake.Opened.Count);
        Assert.True(_fake.Opened[0].IsDisposed);
        Assert.Equal((440, 248), (_fake.Last.Options.ViewWidth, _fake.Last.Options.ViewHeight));
        // Once is enough (the fake's frames stay large): no restart at every draw, nor once pictures are shown.
        player.ReportViewPixels(440, 248);
        _fake.Last.Push(10);
        Step(10);
        player.ReportViewPixels(200, 100);
        Assert.Equal(2, _fake.Opened.Count);
        Assert.True(player.FramesShown > 0);
    }

    [Fact]
    public void Frames_AreShownAtTheClipsRate()
    {
        VideoPlayer player = NewPlayer(loop: true, VideoAudioOutputMode.None);
        player.Play();
        // Far more pictures than one second needs, so the count below is held down by the player's
        // clock and not by a lack of frames.
        _fake.Last!.Push(100);
        Step(60); // one second at 60 frames a second, a 24-frame clip
        // 24 pictures are due in the second; one more or less is allowed for where the first falls
        // and for rounding over 60 float steps.
        Assert.InRange(player.FramesShown, 23, 25);
        Assert.True(player.HasPicture);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("scene load")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    [InlineData("reset")]
    public void DecoderEndsWithThePlayer(string how)
    {
        SceneManager.Register("Other", 1, () => { });
        VideoPlayer player = NewPlayer(loop: true, VideoAudioOutputMode.None);
        player.Play();
        Step(2);
        // Keeps hold of this very stream, so the last check looks at the one that was running when
        // the player ended.
        FakeVideoStream stream = _fake.Last!;
        Assert.False(stream.IsDisposed);
        switch (how)
        {
            case "destroy":
                Objects.Destroy(player.SceneObject);
                break;
            case "scene load":
                SceneManager.LoadScene("Other");
                break;
            case "deactivate":
                player.SceneObject.SetActive(false);
                break;
            case "stop":
                player.Stop();
                break;
            case "reset":
                // A process reset drops the facility: the fake's streams go with its CloseAll.
                _fake.CloseAll();
                break;
        }
        // One frame runs before the check, so an ending carried out during the frame's work counts
        // as well as one done at once.
        Step(1);
        Assert.True(stream.IsDisposed);
    }

    [Fact]
    public void FailedStream_LeavesThePlaceholder_AndPlayingState()
    {
        VideoPlayer player = NewPlayer(loop: true, VideoAudioOutputMode.None);
        player.Play();
        _fake.Last!.State = VideoStreamState.Failed;
        Step(3);
        Assert.True(_fake.Last.IsDisposed);
        Assert.False(player.HasPicture);
        // IsPlaying follows what the caller asked for, not the decoder's health: after a failure
        // only the picture is missing.
        Assert.True(player.IsPlaying);
    }

    [Theory]
    [InlineData("clips/a.mp4")]
    [InlineData("http://example.com/a.mp4")]
    [InlineData("")]
    public void NotALocalFile_IsNeverOpened(string url)
    {
        VideoPlayer player = NewPlayer(loop: true, VideoAudioOutputMode.None);
        // Overwrites the good path set by NewPlayer. A relative path, a web address and an empty
        // string are each turned down by Play without a decoder being asked for.
        player.Url = url;
        player.Play();
        Assert.Empty(_fake.Opened);
    }

    [Fact]
    public void TemplateCopy_StartsWithoutTheOriginalsDecoder()
    {
        var template = new Template("T");
        var obj = new SceneObject("V", template.Transform);
        obj.AddComponent<VideoPlayer>(p => p.Url = "/clips/a.mp4");
        SceneObject copy = Objects.Instantiate(template);
        VideoPlayer player = copy.GetComponentInChildren<VideoPlayer>()!;
        Assert.False(player.IsPlaying);
        player.SetDirectAudioVolume(0, 0.3f);
        // The template still reads 1 after the copy was set to 0.3, so the two hold separate
        // volume state.
        Assert.Equal(1f, template.Root.GetComponentInChildren<VideoPlayer>()!.GetDirectAudioVolume(0));
        player.Play();
        Assert.Single(_fake.Opened);
    }

    private static VideoPlayer NewPlayer(bool loop, VideoAudioOutputMode mode) =>
        new SceneObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Url = "/clips/a.mp4";
            p.IsLooping = loop;
            p.AudioOutputMode = mode;
        });

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(Frame);
    }
}
