using System.Runtime.CompilerServices;
using Sinkhole.App;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Storage;
using Sinkhole.Player;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Game.Flow;

/// <summary>
/// A headless game runs like a server, loading the game scene again after every run: nothing of a scene that has
/// gone may stay reachable, or its memory grows with every load.
/// </summary>
public sealed class SceneUnloadMemoryTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void After_hundreds_of_headless_loads_no_object_of_an_unloaded_scene_stays_reachable()
    {
        ProcessState.Reset();
        try
        {
            Prefs.SetString("level_order", "m|1-1,1-2,1-3");
            // The built-in player and the app's own additions to the scene are what a headless server run has.
            GameHost.InstallHeadlessSystems(new AutoPlayer());
            GameScenes.Register();
            var session = new GameSession(new GameOptions { Headless = true, Autoplay = true });
            SceneManager.SceneLoaded += session.OnSceneLoaded;

            var gone = new List<WeakReference>();
            SceneManager.LoadSceneNow(SceneNames.Game);
            for (int load = 0; load < 300; load++)
            {
                // Long enough for the player to press and steer and for the blocks to touch; now and then long
                // enough for it to give up on a target and try another.
                int frames = load % 25 == 0 ? 600 : 20;
                for (int f = 0; f < frames; f++)
                    GameLoop.Current.RunFrame(Frame);
                Track(gone);
                SceneManager.LoadScene(SceneNames.Game);
                GameLoop.Current.RunFrame(Frame);
            }
            // The physics takes removed bodies out of its world over a few steps.
            for (int f = 0; f < 60; f++)
                GameLoop.Current.RunFrame(Frame);

            for (int i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            List<string> alive = [.. gone.Where(w => w.IsAlive).Select(w => ((SceneObject)w.Target!).Name).Distinct()];
            Assert.True(gone.Count > 300, $"only {gone.Count} objects tracked");
            Assert.True(alive.Count == 0, "still reachable after their scene went: " + string.Join(", ", alive.Take(20)));
        }
        finally
        {
            ProcessState.Reset();
        }
    }

    // Not inlined, so that no local of the test's frame keeps a root alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(List<WeakReference> gone)
    {
        foreach (SceneObject root in EngineCore.Graph.Roots)
        {
            if (!root.KeepAcrossLoads)
                gone.Add(new WeakReference(root));
        }
    }
}
