using System.Collections;
using System.Globalization;
using Sinkhole.Ads;
using Sinkhole.Editor;
using Sinkhole.Engagement;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.UI;
using Sinkhole.Player;

namespace Sinkhole.UI;

/// <summary>
/// The game screen's interface: the tutorial hint until the first touch, the settings pop-up with the sound and
/// vibration switches, the win screen with its next-level button, and the fail screen with retry and the two
/// rewarded offers (save-me continues the stage, skip-level counts the level as won). The <c>Btn</c> operations
/// are bound to the buttons of the same name.
/// </summary>
public sealed class UIController : Behaviour
{
    /// <summary>Seconds between the win and the win screen.</summary>
    public const float WinDelay = 1f;
    /// <summary>Seconds the fail screen shows only the offers before retry is offered too.</summary>
    public const float RetryDelay = 2f;

    public SceneObject? gameOverPanel;
    public SceneObject? gameWinPanel;
    public SceneObject? saveMeButton;
    public SceneObject? skipLevelButton;
    public SceneObject? retryButton;
    /// <summary>Holds Retry's place while it waits, so the card keeps its shape.</summary>
    public RetryWait? retryWait;
    public Text? swipeText;
    public Text? levelCompleteText;
    /// <summary>The win card's stars, left to right, lit as many as the clear earned.</summary>
    public Image?[] winStars = [];
    /// <summary>The line under the title, and the clear time with any new best.</summary>
    public Text? cheerText;
    public Text? clearTimeText;
    public SceneObject? newBestBadge;
    public ClearClock? clearClock;
    /// <summary>The win card's ways on: Next Level in the main game, Back to editor after a player's own stage, and
    /// Play again beside either.</summary>
    public SceneObject? nextLevelButton;
    public SceneObject? backToEditorButton;
    public SceneObject? replayButton;
    public SceneObject? settingContainer;
    public Image? soundImage;
    /// <summary>[0] sound off, [1] sound on.</summary>
    public Sprite?[] soundSprite = new Sprite?[2];
    public Image? vibrateImage;
    /// <summary>[0] vibration off, [1] vibration on.</summary>
    public Sprite?[] vibrateSprite = new Sprite?[2];

    /// <summary>Retries and save-me presses since the level last changed; skip-level is offered from 2.</summary>
    public static int levelCounter;

    private bool _leaving;

    static UIController() => ProcessState.Register(static () => levelCounter = 0);

    protected override void OnStart()
    {
        GameController? gc = GameController.instance;
        if (gc is null)
        {
            Log.Warning("UIController: no game controller in the scene; the screens will not react to play");
        }
        else
        {
            Subscribe(() => gc.onGameStarted += HandleOnGameStart, () => gc.onGameStarted -= HandleOnGameStart);
            Subscribe(() => gc.onGameWin += HandleOnGameWin, () => gc.onGameWin -= HandleOnGameWin);
            Subscribe(() => gc.onGameOver += HandleOnGameOver, () => gc.onGameOver -= HandleOnGameOver);
        }
        RefrashImage();
        if (swipeText is not null && swipeText.SceneObject.ActiveInHierarchy)
            EventStream.Emit("panelShown", ("panel", nameof(swipeText)));
    }

    public void HandleOnGameStart()
    {
        HideTuttorial();
        SetShown(settingContainer, false, nameof(settingContainer));
        if (settingContainer?.Transform.Parent is { } area)
            area.SceneObject.SetActive(false);
    }

    private void HideTuttorial()
    {
        if (swipeText is null || !swipeText.IsAlive)
            return;
        var lerp = new ColorLerp(swipeText);
        lerp.end = lerp.end.WithAlpha(0f);
        lerp.animTime = 0.3f;
        lerp.run();
        EventStream.Emit("panelHidden", ("panel", nameof(swipeText)));
    }

    private void HandleOnGameWin()
    {
        string title = "Level " + GameController.WonLevel.ToString(CultureInfo.InvariantCulture) + " Complete!";
        if (levelCompleteText is not null)
            levelCompleteText.Content = title;
        (int stars, bool best, double seconds) = ScoreTheClear();
        ChooseWaysOn();
        EventStream.Emit("levelComplete", ("text", title), ("stars", stars), ("best", best),
            ("seconds", Math.Round(seconds, 2)));
        PlayerController.Instance?.disableInput();
        StartRoutine(IHandleOnGameWin());
    }

    /// <summary>Stars against the built-in player's time for the same stages (a player's own stage: its proof),
    /// and the player's own best for this level (or own stage). The built-in player's clears keep nothing.</summary>
    private (int Stars, bool Best, double Seconds) ScoreTheClear()
    {
        clearClock?.Stop();
        double seconds = clearClock?.Seconds ?? 0;
        string[] stages = GameController.instance?.levelNames ?? [];
        int stars = WinStars.For(seconds, OneStageRun.Active ? ProofReference.ForCurrentRun() : ReferenceTimes.ForRun(stages));
        bool best = false;
        if (BestTimes.ForPlayer && stages.Length > 0)
            best = OneStageRun.Active ? BestTimes.Record(OneStageRun.Name, seconds) : LevelRecords.Score(GameController.WonLevel, seconds, stars);
        for (int i = 0; i < winStars.Length; i++)
        {
            if (winStars[i] is { } star && star.IsAlive)
                star.Color = i < stars ? LitStar : DimStar;
        }
        if (cheerText is not null)
            cheerText.Content = WinLines.For(stars, GameController.WonLevel);
        if (clearTimeText is not null)
            clearTimeText.Content = "Cleared in " + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        if (SceneObject.IsAlive(newBestBadge))
            newBestBadge!.SetActive(best);
        return (stars, best, seconds);
    }

    /// <summary>The main game goes on to the next level; a player's own stage leads back to the editor (the
    /// command line's <c>--play-stage</c> and a community stage have no editor to go back to). Every win can be
    /// played again.</summary>
    private void ChooseWaysOn()
    {
        bool own = OneStageRun.Active;
        SetShown(nextLevelButton, !own, nameof(nextLevelButton));
        SetShown(backToEditorButton, own && OneStageRun.Mode is not (OneStageMode.Play or OneStageMode.Community), nameof(backToEditorButton));
        SetShown(replayButton, true, nameof(replayButton));
    }

    public static readonly Color LitStar = Color.FromBytes(0xFF, 0xC1, 0x07);
    public static readonly Color DimStar = Color.FromBytes(0xDD, 0xE1, 0xEC);

    private void HandleOnGameOver()
    {
        if (MonetizationManager.IsRewardVideoLoaded)
        {
            // A level played again is won already: nothing to skip.
            SetShown(skipLevelButton, levelCounter > 1 && !LevelReplay.Active, nameof(skipLevelButton));
            SetShown(saveMeButton, true, nameof(saveMeButton));
            SetShown(retryButton, false, nameof(retryButton));
            ShowRetryWait(!SceneObject.IsAlive(retryButton) || !retryButton!.ActiveSelf);
            Invoke(nameof(EnableRetryButton), RetryDelay);
        }
        else
        {
            SetShown(saveMeButton, false, nameof(saveMeButton));
            SetShown(skipLevelButton, false, nameof(skipLevelButton));
            ShowRetryWait(false);
            SetShown(retryButton, true, nameof(retryButton));
        }
        SetShown(gameWinPanel, false, nameof(gameWinPanel));
        SetShown(gameOverPanel, true, nameof(gameOverPanel));
    }

    public void EnableRetryButton()
    {
        ShowRetryWait(false);
        SetShown(retryButton, true, nameof(retryButton));
    }

    private void ShowRetryWait(bool shown)
    {
        if (retryWait is null || !retryWait.IsAlive)
            return;
        retryWait.SceneObject.SetActive(shown);
        if (shown)
            retryWait.Restart();
    }

    public void NextLevelBtn()
    {
        // The card stays under the rate dialog: a second press must not load the scene under it.
        if (_leaving)
            return;
        _leaving = true;
        if (LevelReplay.Active)
        {
            // Back to the main game where it stood, with no advert and no dialog: the replay was the player's choice.
            LevelReplay.Stop();
            SceneManager.LoadScene(0);
            return;
        }
        levelCounter = 0;
        if (!FirstWinsGrace.Over)
        {
            SceneManager.LoadScene(0);
            return;
        }
        if (!NativeRateManager.RequestReview())
        {
            MonetizationManager.ShowInterstitialAd();
            SceneManager.LoadScene(0);
            return;
        }
        StartRoutine(IAfterRateDialog());
    }

    /// <summary>The rate dialog, asked for at Next Level, opens a frame later; the next level waits for its answer.
    /// One interruption a press: a dialog that opened takes the interstitial's turn.</summary>
    private static IEnumerator IAfterRateDialog()
    {
        yield return null;
        if (RateDialog.IsOpen)
        {
            while (RateDialog.IsOpen)
                yield return null;
        }
        else
        {
            MonetizationManager.ShowInterstitialAd();
        }
        SceneManager.LoadScene(0);
    }

    public void RetryBtn()
    {
        // A level played again shows no interstitial and counts toward no skip offer of the main game.
        if (!LevelReplay.Active)
        {
            levelCounter++;
            MonetizationManager.ShowInterstitialAd();
        }
        GameController.instance?.restartGame();
    }

    /// <summary>Plays the level just won again (a player's own stage: that stage, by the player's own hand).</summary>
    public void ReplayBtn()
    {
        if (OneStageRun.Text is string text)
        {
            OneStageMode mode = OneStageRun.Mode == OneStageMode.Replay ? OneStageMode.TestPlay : OneStageRun.Mode;
            OneStageRun.Start(text, OneStageRun.Name, mode, OneStageRun.FilePath);
        }
        else
        {
            // Straight from a win of the main game the level has changed, as Next Level would have it.
            if (!LevelReplay.Active)
                levelCounter = 0;
            if (!LevelReplay.TryStart(GameController.WonLevel))
            {
                Log.Warning($"UIController: level {GameController.WonLevel} has no record to play again");
                return;
            }
        }
        GameController.GameIndex = 0;
        SceneManager.LoadScene(SceneNames.Game);
    }

    /// <summary>After a player's own stage: back to the editor on it.</summary>
    public void BackToEditorBtn() => TestPlayReturn.BackToEditor();

    public void SaveMeBtn()
    {
        if (!LevelReplay.Active)
            levelCounter++;
        MonetizationManager.ShowRewardVideoAd(SaveMeDone);
    }

    public void SkipLevelBtn() => MonetizationManager.ShowRewardVideoAd(SkipLevelDone);

    public void SettingBtn()
    {
        if (settingContainer is null)
            return;
        // The pause panel can flip the switches too: show them as they are now.
        RefrashImage();
        SetShown(settingContainer, !settingContainer.ActiveSelf, nameof(settingContainer));
    }

    public void SoundBtn()
    {
        SoundManager.IsSoundOn = !SoundManager.IsSoundOn;
        RefrashImage();
    }

    public void VibrateBtn()
    {
        SoundManager.IsVibrateOn = !SoundManager.IsVibrateOn;
        RefrashImage();
    }

    public void RefrashImage()
    {
        if (soundImage is not null)
            soundImage.Sprite = soundSprite[SoundManager.IsSoundOn ? 1 : 0];
        if (vibrateImage is not null)
            vibrateImage.Sprite = vibrateSprite[SoundManager.IsVibrateOn ? 1 : 0];
    }

    // The outcome may arrive on an ad network's thread: only hand the work over.
    private void SaveMeDone(bool success)
    {
        if (success)
            ToMainThread(ISaveMeBtn());
    }

    private void SkipLevelDone(bool success)
    {
        if (success)
            ToMainThread(ISkipLevelBtn());
    }

    private static void ToMainThread(IEnumerator routine)
    {
        if (MainThreadDispatcher.Instance is { } dispatcher)
            dispatcher.Enqueue(routine);
        else
            Log.Error("UIController: no main-thread dispatcher; a rewarded outcome is lost");
    }

    private IEnumerator ISaveMeBtn()
    {
        SetShown(gameOverPanel, false, nameof(gameOverPanel));
        GameController.instance?.continueGame();
        yield break;
    }

    private IEnumerator ISkipLevelBtn()
    {
        levelCounter = 0;
        GameConfig.LevelToOpen++;
        ThemeController.Instance?.handleGameWin();
        PlayerPrefsManager.OnLevelEnd(GameConfig.LevelToOpen);
        GameController.GameIndex = 0;
        SceneManager.LoadScene(SceneNames.Game);
        yield break;
    }

    private IEnumerator IHandleOnGameWin()
    {
        yield return new WaitForSeconds(WinDelay);
        SetShown(gameWinPanel, true, nameof(gameWinPanel));
        SetShown(gameOverPanel, false, nameof(gameOverPanel));
    }

    /// <summary>Shows or hides a panel or button, reporting the change (and only a change) on the event stream.</summary>
    private static void SetShown(SceneObject? obj, bool shown, string id)
    {
        if (!SceneObject.IsAlive(obj) || obj!.ActiveSelf == shown)
            return;
        obj.SetActive(shown);
        bool panel = id is nameof(gameWinPanel) or nameof(gameOverPanel) or nameof(settingContainer) or nameof(swipeText);
        EventStream.Emit(panel ? (shown ? "panelShown" : "panelHidden") : (shown ? "buttonShown" : "buttonHidden"), (panel ? "panel" : "button", id));
    }
}
