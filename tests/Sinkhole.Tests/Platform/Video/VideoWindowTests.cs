/*
 * Runs the game host in a real window with ffmpeg clips and checks the picture on screen and the
 * decoder processes left behind. The tests hand control to GameHost.RunWindowed: its Started
 * callback builds a scene, directly or through SceneManager, and its ShouldStop callback serves as
 * the test's script, watching the player, asking for screenshots and returning true to end the
 * run. Assertions come after the host returns, so they see the state once the window is gone.
 * Build makes the scene for all the tests, and DiffersInside compares two saved screenshots.
 * Scenes and Facilities.Video are static state, which is why a test begins with
 * ProcessState.Reset.
 */
using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.Platform.Video;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Video;

/// <summary>
/// A real clip played in a real window: the picture moves, and no decoder program outlives the player, whether
/// its object is destroyed, the scene is replaced or the window closes.
/// </summary>
public class VideoWindowTests
{
    [NeedsDisplayAndFfmpegFact]
    public void PlayingClip_ChangesThePictureAndEndsItsDecoderWithTheWindow()
    {
        ProcessState.Reset();
        string dir = Path.Combine(AppContext.BaseDirectory, "video-visual");
        Directory.CreateDirectory(dir);
        string early = Path.Combine(dir, "early.png"), late = Path.Combine(dir, "late.png");
        // The script below reads the existence of these files as its progress, so a late.png left
        // by an earlier run would end this one at the first poll.
        File.Delete(early);
        File.Delete(late);
        VideoPlayer? player = null;
        int frame = 0, decoders = 0;
        int code = GameHost.RunWindowed(new HostOptions
        {
            Width = 320,
            Height = 240,
            Resizable = false,
            MaxFrames = 400,
            Started = () => player = Build(),
            ShouldStop = () =>
            {
                // Only the failure message uses this count. The screenshots go by frames shown:
                // the first from 4, the second from 17, and 13 frames at 24 a second are about
                // 0.54 s.
                frame++;
                // Screenshots half a second apart once frames flow.
                if (player!.FramesShown > 3 && !File.Exists(early) && Screenshot.PendingPath is null)
                    Screenshot.Request(early);
                else if (File.Exists(early) && Screenshot.PendingPath is null && !File.Exists(late) && player.FramesShown > 16)
                    Screenshot.Request(late);
                // Keeps the highest count seen while the window is open. The expected 1 thus
                // proves both that a decoder ran and that no poll found two at once.
                decoders = Math.Max(decoders, FfmpegVideoDecoding.RunningProcessIds().Count);
                return File.Exists(late);
            },
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(late), $"frames shown: {player!.FramesShown} in {frame} frames");
        Assert.Equal(1, decoders);
        // Asked two ways: the decoding class's own list, then the child processes of the test
        // process, which would also show one that the list had dropped.
        Assert.Empty(FfmpegVideoDecoding.RunningProcessIds());
        Assert.Empty(DecoderProcesses.ChildrenOfThisProcess());
        Assert.True(DiffersInside(early, late, new Rectangle(60, 40, 200, 150)), "the video area did not change");
    }

    [NeedsDisplayAndFfmpegFact]
    public void DestroyedPlayerOrReplacedScene_EndsItsDecoder()
    {
        ProcessState.Reset();
        // Registered scenes are built by their callback, so the first player comes from
        // LoadSceneNow and belongs to the scene that step 60 replaces.
        SceneManager.Register("Video", 0, () => Build());
        SceneManager.Register("Empty", 1, () => { });
        int step = 0;
        var seen = new List<int>();
        int code = GameHost.RunWindowed(new HostOptions
        {
            Width = 320,
            Height = 240,
            Resizable = false,
            MaxFrames = 600,
            Started = () => SceneManager.LoadSceneNow("Video"),
            ShouldStop = () =>
            {
                step++;
                // Read before the step acts, so a step records the result of earlier steps: 30
                // sees the first player's decoder, and 31 sees whether destroying its object ended
                // it.
                int running = FfmpegVideoDecoding.RunningProcessIds().Count;
                if (step == 30)
                {
                    seen.Add(running);
                    Objects.Destroy(Objects.FindFirst<VideoPlayer>()!.SceneObject);
                }
                else if (step == 31)
                {
                    seen.Add(running);
                    // A second player for the scene change to end; it has the 29 polls up to step
                    // 60 to get its decoder running.
                    Build();
                }
                else if (step == 60)
                {
                    seen.Add(running);
                    SceneManager.LoadScene("Empty");
                }
                else if (step == 61)
                {
                    seen.Add(running);
                    return true;
                }
                return false;
            },
        });
        Assert.Equal(0, code);
        // Running, gone after the destroy, running again, gone one poll after the scene change. A
        // run that stopped early would give a shorter list.
        Assert.Equal([1, 0, 1, 0], seen);
        Assert.Empty(DecoderProcesses.ChildrenOfThisProcess());
    }

    /// <summary>
    /// The smallest and largest clips played, and a turned one, filling a 270 x 480 window: the game gets no more
    /// pixels than the view has, and the picture sits in the view with the clip's shape (bars above and below).
    /// </summary>
    [NeedsDisplayAndFfmpegTheory]
    [InlineData("tiny", 1, 1, 240, 50)]          // one red pixel, once a second, drawn as a red square 270 wide
    [InlineData("fullhd60", 270, 152, 240, 50)]  // 1920 x 1080 at 60 a second, decoded at the view's 270 x 152
    [InlineData("rotated", 48, 64, 100, 30)]     // upright, 270 x 360 (squeezed unturned it would be 202 high, y 139 to 341)
    public void Clip_IsDrawnInTheViewWithItsShape(string clip, int width, int height, int pictureY, int barsY)
    {
        ProcessState.Reset();
        string shot = Path.Combine(AppContext.BaseDirectory, "video-visual", clip + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        VideoPlayer? player = null;
        int shownAtShot = 0;
        int code = GameHost.RunWindowed(new HostOptions
        {
            Width = 270,
            Height = 480,
            Resizable = false,
            // Only a bound: the run stops at the picture. A loaded machine may take seconds to start ffmpeg, which
            // the game's own 3 s for a first frame would count as a clip that gives none; this is about the shape.
            MaxFrames = 3600,
            Started = () => player = Build(clip switch
            {
                "tiny" => TestClips.Tiny,
                "fullhd60" => TestClips.FullHd60,
                _ => TestClips.Rotated,
            }),
            ShouldStop = () =>
            {
                // Waits for a second shown frame, which for the clip of one frame a second comes
                // about a second after the first.
                if (player!.FramesShown > 1 && !File.Exists(shot) && Screenshot.PendingPath is null)
                {
                    shownAtShot = player.FramesShown;
                    Screenshot.Request(shot);
                }
                return File.Exists(shot);
            },
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), $"frames shown: {player!.FramesShown}");
        // The size is reduced to the view but not enlarged: 1920 x 1080 at 270 wide is 151.875
        // high, so 152, while 1 x 1 stays 1 x 1.
        Assert.Equal((width, height), (player.FrameWidth, player.FrameHeight));
        Assert.True(shownAtShot > 1);
        Raylib_cs.Image image = Raylib.LoadImage(shot);
        try
        {
            // Column 135 is the middle of the 270 wide window. The turned clip is 360 high and
            // centred, covering y 60 to 420, so row 100 hits the picture and row 30 the bar above
            // it.
            Raylib_cs.Color picture = Raylib.GetImageColor(image, 135, pictureY);
            Raylib_cs.Color bars = Raylib.GetImageColor(image, 135, barsY);
            Assert.True(bars.R < 40 && bars.G < 40 && bars.B < 60, $"bars at {barsY}: {bars.R},{bars.G},{bars.B}");
            if (clip == "tiny")
                Assert.True(picture.R > 200 && picture.G < 40 && picture.B < 40, $"the picture is not red: {picture.R},{picture.G},{picture.B}");
            else
                Assert.True(Math.Abs(picture.R - bars.R) + Math.Abs(picture.G - bars.G) + Math.Abs(picture.B - bars.B) > 30, "no picture in the middle");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Without a clip this plays the moving clip on a 320 x 240 canvas with the decoding already in
    /// place; with one it uses 270 x 480 and a first-frame limit of 60 s. Both sizes match the
    /// windows the tests open.
    /// </summary>
    private static VideoPlayer Build(string? clip = null)
    {
        if (clip is not null)
            Facilities.Video = new FfmpegVideoDecoding(firstFrameDeadline: TimeSpan.FromSeconds(60));
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>(c =>
        {
            c.ReferenceWidth = clip is null ? 320 : 270;
            c.ReferenceHeight = clip is null ? 240 : 480;
        });
        var obj = new SceneObject("Video", canvas.Transform);
        obj.AddComponent<RectTransform>(r => r.Stretch());
        VideoPlayer player = obj.AddComponent<VideoPlayer>(p =>
        {
            p.Url = clip ?? TestClips.Moving;
            // The clip lasts one second, so looping keeps frames coming and the decoder in use for
            // as long as a test watches.
            p.IsLooping = true;
            p.AudioOutputMode = VideoAudioOutputMode.None;
        });
        obj.AddComponent<VideoSurface>(s => s.Player = player);
        player.Play();
        return player;
    }

    /// <summary>
    /// Samples every fourth pixel both ways and wants more than 20 changed points; the 200 x 150
    /// area gives 50 x 38 = 1900.
    /// </summary>
    private static bool DiffersInside(string a, string b, Rectangle area)
    {
        Raylib_cs.Image ia = Raylib.LoadImage(a), ib = Raylib.LoadImage(b);
        try
        {
            int differing = 0;
            for (int y = (int)area.Y; y < area.Y + area.Height; y += 4)
            {
                for (int x = (int)area.X; x < area.X + area.Width; x += 4)
                {
                    Raylib_cs.Color ca = Raylib.GetImageColor(ia, x, y), cb = Raylib.GetImageColor(ib, x, y);
                    // The channel differences are summed, so a change of 10 in each of the three
                    // gives 30 and does not count.
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 30)
                        differing++;
                }
            }
            return differing > 20;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
