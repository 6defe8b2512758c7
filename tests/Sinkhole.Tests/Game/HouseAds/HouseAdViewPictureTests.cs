/*
 * Runs the game host in a real window, waits until a small and a full-screen house ad are both
 * playing a clip, takes one screenshot, then checks the layout rectangles. The host's start
 * callback builds the scene, and its stop callback, polled while the host runs, shows the small
 * ad, collects both views and requests the picture. Locals captured by the two callbacks carry the
 * views and the slot out to the assertions, which run after the host returns.
 */
using System.Numerics;
using Sinkhole.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.Storage;
using Sinkhole.Platform.UI;
using Sinkhole.Platform.Video;
using Sinkhole.Scenes;
using Sinkhole.Tests.Platform.Video;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// Both views drawn in a real window with a real clip: the small card fills the parent it is put in and keeps its
/// video, title and buttons inside it; the full-screen card's buttons sit inside the card. The pictures stay in
/// the test's output folder ("houseads-visual") for a look by eye.
/// </summary>
public sealed class HouseAdViewPictureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sinkhole-houseads-view-").FullName;

    public void Dispose()
    {
        ProcessState.Reset();
        // A file still held open raises IOException, which only leaves the temporary directory
        // behind; other exception types still surface.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [NeedsDisplayAndFfmpegFact]
    public void SmallViewFillsItsParent_AndBothCardsKeepTheirPartsInside()
    {
        string outDir = Path.Combine(AppContext.BaseDirectory, "houseads-visual");
        Directory.CreateDirectory(outDir);
        string picture = Path.Combine(outDir, "views.png");
        // A picture from an earlier run would end the host at the first stop check, before either
        // view was found. The folder has to exist by now, since File.Delete ignores a missing file
        // but not a missing directory.
        File.Delete(picture);
        ZorvAdsAction? small = null, full = null;
        RectTransform? slot = null;
        ZorvAdsManager? manager = null;
        ProcessState.Reset();
        int code = GameHost.RunWindowed(new HostOptions
        {
            Width = 540,
            Height = 960,
            Resizable = false,
            MaxFrames = 300,
            Started = () =>
            {
                // Comes before the manager is created, because the manager reads the catalogue
                // from the data directory set here.
                Prepare();
                manager = new SceneObject("ZorvAdsManager").AddComponent<ZorvAdsManager>(z =>
                {
                    z.fullscreenAdTemplate = HouseAdViews.FullScreen();
                    z.smallscreenAdTemplate = HouseAdViews.SmallScreen();
                });
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>(c => c.SortOrder = 200);
                var slotObject = new SceneObject("Slot", canvas.Transform);
                slot = slotObject.AddComponent<RectTransform>(r =>
                {
                    // With both anchors on one point, the slot's size comes from SizeDelta alone:
                    // 500 by 150, whatever the canvas measures.
                    r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
                    r.Pivot = new Vector2(0.5f, 0f);
                    r.AnchoredPosition = new Vector2(0f, 30f);
                    r.SizeDelta = new Vector2(500f, 150f);
                });
            },
            ShouldStop = () =>
            {
                // The catalogue is read in the manager's first frame.
                if (manager!.adsDetails.Count > 0 && slot!.Transform.ChildCount == 0)
                    manager.ShowSmallscreenAd(slot.Transform);
                small ??= Objects.FindAll<ZorvAdsAction>().FirstOrDefault(a => a.AdsType == ZorvAdsType.SmallScreen);
                full ??= Objects.FindAll<ZorvAdsAction>().FirstOrDefault(a => a.AdsType == ZorvAdsType.FullScreen);
                // A missing view or player gives null, and null > 5 is false, so both must exist
                // and have shown at least six frames.
                bool playing = small?.adsVideoPlayer?.FramesShown > 5 && full?.adsVideoPlayer?.FramesShown > 5;
                // The file appears some time after the request, so the pending check stops later
                // polls from asking again.
                if (playing && Screenshot.PendingPath is null && !File.Exists(picture))
                    Screenshot.Request(picture);
                return File.Exists(picture);
            },
        });
        Assert.Equal(0, code);
        // The picture is requested only once both views are found, so this also backs the
        // null-forgiving reads below.
        Assert.True(File.Exists(picture), "the views never both played");
        Rect parent = slot!.GetScreenRect();
        Rect card = small!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal((parent.X, parent.Y, parent.Width, parent.Height), (card.X, card.Y, card.Width, card.Height));
        AssertPartsInside(small, card);
        // Measured against the inner "Card" object, not the view's own root.
        Rect fullCard = full!.SceneObject.Find("Card")!.GetComponent<RectTransform>()!.GetScreenRect();
        AssertPartsInside(full, fullCard);
    }

    private static void AssertPartsInside(ZorvAdsAction view, Rect card)
    {
        foreach (Component part in new Component[] { view.playButton!, view.closeButton!, view.gameTitleText!, view.adsVideoPlayer! })
        {
            Rect r = part.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
            // Allows half a unit for rounding: with a card edge at 20, a part at 19.5 passes and
            // one at 19.4 fails.
            Assert.True(r.X >= card.X - 0.5f && r.Y >= card.Y - 0.5f && r.XMax <= card.XMax + 0.5f && r.YMax <= card.YMax + 0.5f,
                $"{part.SceneObject.Name} {r} is not inside the card {card}");
        }
    }

    /// <summary>A data directory with two cached games; the house-ad priority 1; a reachable (loopback) service.</summary>
    private void Prepare()
    {
        string cache = Path.Combine(_dir, "ZorvAds");
        Directory.CreateDirectory(cache);
        // The copied name must match the video name in the catalogue record below.
        File.Copy(TestClips.Moving, Path.Combine(cache, "clip.mp4"), overwrite: true);
        File.WriteAllText(Path.Combine(cache, "adsData.json"),
            Catalogue(("Clip Quest and the Very Long Title of Its Deluxe Anniversary Ed…", "io.sinkhole.clipquest", "clip.mp4")));
        DataDirectory.Current = _dir;
        Prefs.SetInt("ZorvAdsPriority", 1);
        WebService.BaseUrl = new Uri("http://127.0.0.1:9/");
        Facilities.UrlOpener = new FakeUrlOpener("market");
        // Real decoding is needed because the stop check waits for frames actually shown.
        Facilities.Video = new FfmpegVideoDecoding();
    }
}
