using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.UI;
using Sinkhole.Platform.Video;

namespace Sinkhole.Ads;

#pragma warning disable IDE1006 // the view's field names
/// <summary>
/// The root of a house-ad view: fills the title and the looping video, and carries the two buttons. The play
/// button opens the promoted game's store page (in the store app, else on the store's web site) and closes the
/// view (when neither opens, a <see cref="StoreNotice"/> says so); the close button closes it. Closing destroys
/// the view's object, which ends its video. Main thread only.
/// </summary>
public sealed class ZorvAdsAction : Behaviour
{
    public const string StoreLinkPrefix = StorePage.AppLinkPrefix;
    public const float SoundVolume = 0.8f;

    public Text? gameTitleText;
    public VideoPlayer? adsVideoPlayer;
    public AdsDetails? adsDetails;
    public bool IsSoundOn;
    public ZorvAdsType AdsType;

    /// <summary>The view's buttons, bound to <see cref="PlayBtn"/> and <see cref="CloseBtn"/> when a copy is made.</summary>
    public Button? playButton;
    public Button? closeButton;

    protected override void OnCreate()
    {
        playButton?.OnClick.AddListener(PlayBtn);
        closeButton?.OnClick.AddListener(CloseBtn);
    }

    /// <summary>Stores the sound choice, the game and the form, then fills the view.</summary>
    public void SetAds(AdsDetails adsDet, bool isSoundOn, ZorvAdsType adsType)
    {
        IsSoundOn = isSoundOn;
        adsDetails = adsDet;
        AdsType = adsType;
        _SetAds();
    }

    /// <summary>Points the player at the cached video, looping, with or without sound; sets the title; plays.</summary>
    public void _SetAds()
    {
        if (adsDetails is null)
            return;
        if (adsVideoPlayer is not null)
        {
            adsVideoPlayer.Url = adsDetails.video_path;
            adsVideoPlayer.IsLooping = true;
            if (IsSoundOn)
            {
                adsVideoPlayer.AudioOutputMode = VideoAudioOutputMode.Direct;
                adsVideoPlayer.SetDirectAudioVolume(0, SoundVolume);
            }
            else
            {
                adsVideoPlayer.AudioOutputMode = VideoAudioOutputMode.None;
            }
        }
        if (gameTitleText is not null)
            gameTitleText.Content = adsDetails.game_title;
        adsVideoPlayer?.Play();
    }

    /// <summary>Opens the store page of the promoted game, then closes the view.</summary>
    public void PlayBtn()
    {
        string id = adsDetails?.android_id ?? "";
        // Only a package name goes into the link: anything else could change what the opener is asked to do.
        if (HouseAdNames.IsPackageName(id))
        {
            string url = StoreLinkPrefix + id;
            // The view closes at once, as it always has; should neither the store app nor the browser open the
            // page, the player hears so once the desktop has answered, rather than the press going unanswered.
            if (StorePage.Open(id, StoreNotice.Answered))
            {
                StoreNotice.AwaitAnswer();
                EventStream.Emit("urlOpened", ("url", url));
            }
        }
        else
        {
            Log.Warning($"house ads: '{ZorvAdsManager.Printable(id)}' is not a package name; no store page opened");
        }
        Close(nameof(PlayBtn));
    }

    /// <summary>Removes the view (and its video).</summary>
    public void CloseBtn() => Close(nameof(CloseBtn));

    private void Close(string button)
    {
        if (SceneObject.IsDestroyPending)
            return;
        EventStream.Emit("houseAdClosed", ("button", button));
        Objects.Destroy(SceneObject);
    }
}
#pragma warning restore IDE1006
