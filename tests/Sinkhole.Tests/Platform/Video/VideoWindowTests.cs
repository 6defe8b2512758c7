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
    [NeedsDisplayFact]
    public void PlayingClip_ChangesThePictureAndEndsItsDecoderWithTheWindow()
    {
        if (!TestClips.HaveFfmpeg)
            return;
        ProcessState.Reset();
        string dir = Path.Combine(AppContext.BaseDirectory, "video-visual");
        Directory.CreateDirectory(dir);
        string early = Path.Combine(dir, "early.png"), late = Path.Combine(dir, "late.png");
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
                frame++;
                // Screenshots half a second apart once frames flow.
                if (player!.FramesShown > 3 && !File.Exists(early) && Screenshot.PendingPath is null)
                    Screenshot.Request(early);
                else if (File.Exists(early) && Screenshot.PendingPath is null && !File.Exists(late) && player.FramesShown > 16)
                    Screenshot.Request(late);
                decoders = Math.Max(decoders, FfmpegVideoDecoding.RunningProcessIds().Count);
                return File.Exists(late);
            },
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(late), $"frames shown: {player!.FramesShown} in {frame} frames");
        Assert.Equal(1, decoders);
        Assert.Empty(FfmpegVideoDecoding.RunningProcessIds());
        Assert.Empty(DecoderProcesses.ChildrenOfThisProcess());
        Assert.True(DiffersInside(early, late, new Rectangle(60, 40, 200, 150)), "the video area did not change");
    }

    [NeedsDisplayFact]
    public void DestroyedPlayerOrReplacedScene_EndsItsDecoder()
    {
        if (!TestClips.HaveFfmpeg)
            return;
        ProcessState.Reset();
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
                int running = FfmpegVideoDecoding.RunningProcessIds().Count;
                if (step == 30)
                {
                    seen.Add(running);
                    Objects.Destroy(Objects.FindFirst<VideoPlayer>()!.SceneObject);
                }
                else if (step == 31)
                {
                    seen.Add(running);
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
        Assert.Equal([1, 0, 1, 0], seen);
        Assert.Empty(DecoderProcesses.ChildrenOfThisProcess());
    }

    private static VideoPlayer Build()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>(c =>
        {
            c.ReferenceWidth = 320;
            c.ReferenceHeight = 240;
        });
        var obj = new SceneObject("Video", canvas.Transform);
        obj.AddComponent<RectTransform>(r => r.Stretch());
        VideoPlayer player = obj.AddComponent<VideoPlayer>(p =>
        {
            p.Url = TestClips.Moving;
            p.IsLooping = true;
            p.AudioOutputMode = VideoAudioOutputMode.None;
        });
        obj.AddComponent<VideoSurface>(s => s.Player = player);
        player.Play();
        return player;
    }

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
