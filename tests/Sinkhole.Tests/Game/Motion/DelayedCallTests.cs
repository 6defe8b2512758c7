/*
 * Checks when MovesManager delivers delayed calls. Without a delay a call arrives in the frame
 * after the one that asked, whichever hook asked; with a delay it arrives after that much scaled
 * game time. Caller asks from inside a frame, while the other tests ask between frames, and
 * MotionScene steps the loop at 60 frames per second.
 */
using Sinkhole.Motion;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Game.Motion;

public class DelayedCallTests
{
    public enum Hook
    {
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
    }

    /// <summary>Asks for a delayed call from one of its hooks in frame 0 and notes the frame it arrives in.</summary>
    private sealed class Caller : Behaviour
    {
        public Hook hook;
        /// <summary>
        /// A negative value selects the overload without a delay.
        /// </summary>
        public float delay = -1f;
        public int firedFrame = -1;
        public int calls;
        /// <summary>
        /// The hooks run again in later frames; this flag keeps the request to a single one, so
        /// calls counts deliveries of one request.
        /// </summary>
        private bool _asked;

        protected override void OnStart() => Ask(Hook.Start);
        protected override void OnFixedUpdate() => Ask(Hook.FixedUpdate);
        protected override void OnUpdate() => Ask(Hook.Update);
        protected override void OnLateUpdate() => Ask(Hook.LateUpdate);

        private void Ask(Hook from)
        {
            if (_asked || from != hook)
                return;
            _asked = true;
            NoParam func = () =>
            {
                calls++;
                firedFrame = Time.FrameCount;
            };
            if (delay < 0f)
                MovesManager.instance!.executeWithDelay(func);
            else
                MovesManager.instance!.executeWithDelay(func, delay);
        }
    }

    [Theory]
    [InlineData(Hook.Start)]
    [InlineData(Hook.FixedUpdate)]
    [InlineData(Hook.Update)]
    [InlineData(Hook.LateUpdate)]
    public void NextFrameCall_FromAnyHook_ArrivesInTheFollowingFrame(Hook hook)
    {
        var scene = new MotionScene();
        var caller = new SceneObject("Caller").AddComponent<Caller>(c => c.hook = hook);

        // This runs frame 0, in which the call is asked for and must not arrive yet. The next five
        // frames show that it arrives in frame 1 and is not repeated.
        scene.Step();
        Assert.Equal(0, caller.calls);
        scene.Step(5);

        Assert.Equal(1, caller.calls);
        Assert.Equal(1, caller.firedFrame);
    }

    [Fact]
    public void NextFrameCall_BetweenFrames_ArrivesInTheNextFrameRun()
    {
        var scene = new MotionScene();
        int calls = 0;

        // Asked outside a frame, the call comes in the very next frame run, with no extra frame of
        // waiting.
        scene.Runner!.executeWithDelay(() => calls++);
        Assert.Equal(0, calls);
        scene.Step();
        Assert.Equal(1, calls);
        scene.Step(5);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The frame count is delay × 60 / timeScale: 1.5 s at half speed is 1.5 × 60 / 0.5 = 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1.5f, 1f, 90)]
    [InlineData(2.8f, 1f, 168)]
    [InlineData(1.5f, 0.5f, 180)] // game time: half speed takes twice the frames
    public void TimedCall_ArrivesAfterItsSecondsOfGameTime(float delay, float timeScale, int frames)
    {
        var scene = new MotionScene();
        Time.TimeScale = timeScale;
        int calls = 0;

        scene.Runner!.executeWithDelay(() => calls++, delay);
        // Stopping one frame short pins the arrival to an exact frame, neither early nor late.
        scene.Step(frames - 1);
        Assert.Equal(0, calls);
        scene.Step();
        Assert.Equal(1, calls);
        scene.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TimedCall_AskedInAFrame_CountsFromTheNextFrame()
    {
        var scene = new MotionScene();
        var caller = new SceneObject("Caller").AddComponent<Caller>(c =>
        {
            c.hook = Hook.Update;
            c.delay = 1.5f;
        });

        scene.Step(120);

        Assert.Equal(1, caller.calls);
        // The call is asked for in frame 0, whose own time does not count. 1.5 s are 90 frames,
        // counted from frame 1, so it arrives in frame 90.
        Assert.Equal(90, caller.firedFrame);
    }
}
