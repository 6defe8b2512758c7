/*
 * Loads the game scene twice and checks that the first controller has no callbacks left once the
 * second has taken its place. The Handlers helper reads the controller's private delegate fields
 * by reflection, because an event's subscribers cannot be listed from outside its class.
 */
using System.Reflection;
using Sinkhole.App;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Storage;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Game.Flow;

public sealed class SubscriberLifetimeTests
{
    [Fact]
    public void When_the_game_scene_goes_every_subscriber_lets_go_of_its_controller()
    {
        ProcessState.Reset();
        Prefs.SetString("level_order", "h|1-1,1-2");
        GameHost.InstallHeadlessSystems();
        GameScenes.Register();
        // The app's own additions to every game scene (event report, play-on after a run) subscribe too.
        var session = new GameSession(new GameOptions());
        // Has to be attached before the scene loads, or the session would miss the load and its
        // subscriptions would go untested.
        SceneManager.SceneLoaded += session.OnSceneLoaded;
        SceneManager.LoadSceneNow(SceneNames.Game);
        for (int i = 0; i < 3; i++)
            GameLoop.Current.RunFrame(1f / 60f);
        GameController old = GameController.instance!;
        ObjectDetector fall = old.detector!;
        // Guards the later check: an empty list after the reload proves something only if there
        // were subscribers before it.
        Assert.NotEmpty(Handlers(old));

        SceneManager.LoadScene(SceneNames.Game);
        // LoadScene, unlike LoadSceneNow above, is followed by a frame in which the swap takes
        // place.
        GameLoop.Current.RunFrame(1f / 60f);

        Assert.NotSame(old, GameController.instance);
        Assert.Empty(Handlers(old));
        Assert.Null(fall.onObjectTriggerEnter);
        ProcessState.Reset();
    }

    /// <summary>Every callback still attached to one of the controller's events.</summary>
    private static List<string> Handlers(GameController gc) =>
        [.. typeof(GameController).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .SelectMany(f => (f.GetValue(gc) as Delegate)?.GetInvocationList() ?? [])
            .Select(d => $"{d.Method.DeclaringType?.Name}.{d.Method.Name}")];
}
