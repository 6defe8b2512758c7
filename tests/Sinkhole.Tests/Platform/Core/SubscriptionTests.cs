/*
 * Tests that Behaviour.Subscribe pairs an event hookup with an undo that runs once the object
 * goes, by Destroy or by a scene load. Listener hooks itself to the static publisher in OnStart,
 * which runs during a frame, so tests run Frame before they raise the event. Fresh must come
 * first: it resets the process and replaces the publisher and the heard list that the listeners
 * share.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Core;

public sealed class SubscriptionTests
{
    private sealed class Publisher
    {
        public event Action? Fired;

        public void Raise() => Fired?.Invoke();
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Fresh must set this before a listener starts, because OnStart reads it with the null
        /// check suppressed.
        /// </summary>
        public static Publisher? source;
        public static List<string> heard = [];
        public string tag = "";
        public bool withLambda;

        protected override void OnStart()
        {
            // The closures below capture this local, so the undo reaches the publisher that was
            // subscribed to even if the static field has changed since.
            Publisher p = source!;
            if (withLambda)
            {
                // A lambda works too, when the same instance is added and removed.
                Action handler = () => heard.Add(tag + " lambda");
                Subscribe(() => p.Fired += handler, () => p.Fired -= handler);
            }
            else
            {
                // No stored delegate is needed here: two conversions of HandleFired on one
                // instance compare equal, so -= finds what += added.
                Subscribe(() => p.Fired += HandleFired, () => p.Fired -= HandleFired);
            }
        }

        private void HandleFired() => heard.Add(tag);
    }

    private static Publisher Fresh()
    {
        ProcessState.Reset();
        Listener.heard = [];
        return Listener.source = new Publisher();
    }

    private static void Frame() => GameLoop.Current.RunFrame(1f / 60f);

    [Fact]
    public void Subscribers_hear_in_order_until_their_object_is_destroyed()
    {
        Publisher p = Fresh();
        var first = new SceneObject("first");
        first.AddComponent<Listener>(l => l.tag = "a");
        new SceneObject("second").AddComponent<Listener>(l => { l.tag = "b"; l.withLambda = true; });
        Frame();
        p.Raise();
        Assert.Equal(["a", "b lambda"], Listener.heard);

        Objects.Destroy(first);
        p.Raise(); // still there until the end of the frame
        Frame();
        p.Raise();
        // Raise one and raise two each add both tags, since Destroy waits for the frame to end;
        // raise three adds the lambda's alone, which makes five.
        Assert.Equal(["a", "b lambda", "a", "b lambda", "b lambda"], Listener.heard);
    }

    [Fact]
    public void A_scene_load_undoes_the_old_scenes_subscriptions()
    {
        Publisher p = Fresh();
        SceneManager.Register("One", 0, () => new SceneObject("listener").AddComponent<Listener>(l => l.tag = "x"));
        SceneManager.LoadSceneNow("One");
        Frame();
        SceneManager.LoadScene(0);
        Frame(); // the old listener goes, the new one is created
        Frame(); // and starts
        p.Raise();
        // A second "x" would mean the destroyed listener was still attached to the publisher.
        Assert.Equal(["x"], Listener.heard);
    }

    [Fact]
    public void A_template_copy_subscribes_for_itself_and_its_end_leaves_the_original_subscribed()
    {
        Publisher p = Fresh();
        var original = new SceneObject("original");
        original.AddComponent<Listener>(l => l.tag = "original");
        Frame();
        SceneObject copy = Objects.Instantiate(original);
        copy.GetComponent<Listener>()!.tag = "copy";
        Frame();
        Objects.Destroy(copy);
        Frame();
        p.Raise();
        // HandleFired reads the tag when the event fires, so a leaked subscription of the copy
        // would show up as "copy".
        Assert.Equal(["original"], Listener.heard);
    }

    private sealed class FailingUndo : Behaviour
    {
        public List<string> undone = [];

        protected override void OnStart()
        {
            // The subscribing halves are empty because the undos are what is tested: one leaves a
            // trace, the other throws.
            Subscribe(() => { }, () => undone.Add("first"));
            Subscribe(() => { }, () => throw new InvalidOperationException("boom"));
        }
    }

    [Fact]
    public void A_failing_undo_fails_the_frame_and_the_others_still_run()
    {
        Fresh();
        var obj = new SceneObject("o");
        FailingUndo b = obj.AddComponent<FailingUndo>();
        Frame();
        using var log = new LogCapture();
        Objects.Destroy(obj);
        // Destroy itself returns normally; the undos run as the frame ends, so the exception comes
        // out of RunFrame.
        Assert.Throws<InvalidOperationException>(Frame);
        Assert.Equal(["first"], b.undone);
        Assert.True(log.Any(LogLevel.Error, "boom"));
    }
}
