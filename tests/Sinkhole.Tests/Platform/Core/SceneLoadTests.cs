/*
 * Checks that a queued scene load takes effect when the frame ends, and that a process reset puts
 * shared state back to its defaults. Scenes, root objects and the clock are process-wide, so both
 * tests begin with ProcessState.Reset. Frames advance when a test calls GameLoop.Current.RunFrame.
 */
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Platform.Core;

public sealed class SceneLoadTests
{
    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_except_what_survives_loads()
    {
        ProcessState.Reset();
        int builds = 0;
        SceneManager.Register("One", 0, () =>
        {
            builds++;
            new SceneObject("scenery");
        });
        SceneManager.LoadSceneNow("One");
        var keeper = new SceneObject("keeper");
        Objects.KeepAcrossLoads(keeper);
        SceneObject scenery = Objects.Roots.First(o => o.Name == "scenery");

        SceneManager.LoadScene(0);
        // LoadScene has only queued the load, so the old object must outlive the call until
        // RunFrame.
        Assert.False(scenery.IsDestroyed);
        GameLoop.Current.RunFrame(1f / 60f);

        Assert.True(scenery.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(2, builds);
        // The keeper plus one new scenery; a third entry would mean the destroyed scenery had
        // stayed among the roots.
        Assert.Equal(2, Objects.Roots.Count(o => o.Name is "scenery" or "keeper"));
        Assert.Equal("One", SceneManager.ActiveScene);
    }

    [Fact]
    public void A_reset_clears_the_scene_the_clock_and_registered_statics()
    {
        ProcessState.Reset();
        int counter = 5;
        ProcessState.Register(() => counter = 0);
        new SceneObject("x");
        Time.TimeScale = 0.25f;
        GameLoop.Current.RunFrame(1f / 60f);
        ProcessState.Reset();
        Assert.Equal(0, counter);
        Assert.Empty(Objects.Roots);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
    }
}
