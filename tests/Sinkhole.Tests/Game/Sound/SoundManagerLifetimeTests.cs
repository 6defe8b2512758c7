/*
 * Checks which SoundManager is kept as Instance when scenes reload, copies appear, the kept one is
 * destroyed or the process state is reset. Managers come from SoundFixture, and frames are run by
 * hand because a surplus copy is destroyed only as a frame ends. The last test loses the audio
 * source in a scene load while the manager itself survives.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.UI;
using static Sinkhole.Tests.Game.Sound.SoundFixture;

namespace Sinkhole.Tests.Game.Sound;

public class SoundManagerLifetimeTests
{
    /// <summary>
    /// Runs before each test, so no Instance carries over from an earlier one.
    /// </summary>
    public SoundManagerLifetimeTests() => FreshProcess();

    [Fact]
    public void ReloadedScene_KeepsExactlyTheFirstManager()
    {
        int built = 0;
        SceneManager.Register("Game", 0, () =>
        {
            built++;
            // Numbering the objects lets the final name check tell which load the surviving
            // manager came from.
            CreateManager($"Sound {built}");
        });

        SceneManager.LoadSceneNow("Game");
        SoundManager first = SoundManager.Instance!;
        for (int i = 0; i < 3; i++)
        {
            SceneManager.LoadScene("Game");
            GameLoop.Current.RunFrame(1f / 60);
        }
        GameLoop.Current.RunFrame(1f / 60); // the last copy goes at the end of a frame

        // One immediate load and three in the loop: every load built a manager, so the single
        // survivor is not due to skipped builds.
        Assert.Equal(4, built);
        Assert.Same(first, SoundManager.Instance);
        Assert.True(first.IsAlive);
        SoundManager only = Assert.Single(Objects.FindAll<SoundManager>(includeInactive: true));
        Assert.Same(first, only);
        Assert.Equal("Sound 1", only.SceneObject.Name);
    }

    [Fact]
    public void SecondCopy_DestroysItsWholeObject_WithoutTakingOver()
    {
        SoundManager first = CreateManager("First");
        SoundManager second = CreateManager("Second");
        GameLoop.Current.RunFrame(1f / 60);

        Assert.Same(first, SoundManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AfterTheKeptManagerIsGone_TheNextOneTakesOver()
    {
        SoundManager first = CreateManager("First");
        // Takes effect at once, without a frame, so the first manager is already gone when the
        // next is created.
        Objects.DestroyImmediate(first.SceneObject);

        SoundManager next = CreateManager("Next");

        Assert.Same(next, SoundManager.Instance);
        Assert.False(next.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ProcessReset_ForgetsTheManager()
    {
        CreateManager();
        // The manager's object is not destroyed first; the reset alone has to clear Instance.
        FreshProcess();

        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void SourceLostInASceneLoad_IsLoggedAndVibrationStillWorks()
    {
        var warnings = new List<string>();
        void OnLine(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        }
        SceneManager.Register("Game", 0, () => { });
        var kept = new SceneObject("Sound");
        // The source sits on its own object, so the load can destroy it while the manager's object
        // is kept.
        var speaker = new SceneObject("Speaker");
        AudioSource source = speaker.AddComponent<AudioSource>();
        SoundManager manager = kept.AddComponent<SoundManager>(m =>
        {
            m.audioSource = source;
            m.winClip = AudioClip.Load("Sounds/win");
        });
        SceneManager.LoadSceneNow("Game"); // the speaker was not kept

        // Subscribed after the load, so only warnings from PlayWinSound are collected. The event
        // is static, so the finally block must remove the handler or it would outlive the test.
        Log.LineWritten += OnLine;
        try
        {
            manager.PlayWinSound();
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        Assert.True(speaker.IsDestroyed);
        Assert.Equal(0, AudioSystem.PlayedCount);
        Assert.Equal(1, Vibration.Count);
        Assert.Contains(warnings, w => w.Contains("no live sound source"));
    }
}
