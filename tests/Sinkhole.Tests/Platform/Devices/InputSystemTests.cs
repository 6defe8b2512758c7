/*
 * Checks how pointer and key devices become the per-frame touch, mouse and key state that game
 * code reads from the static Input class. The drag tests go through Run, which installs a scripted
 * source, attaches a Recorder to a scene object and steps the game loop, so they see what an
 * OnUpdate hook sees. The other tests call Poll by hand and read Input straight after, one poll
 * standing for one frame. Input and the loop are process-wide state, so a source or setting must
 * be in place before the first poll that should see it.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Tests.Platform.Devices;

public sealed class InputSystemTests
{
    /// <summary>
    /// An event at script time t is seen by the first frame that ends at or after it: 0.030 s is
    /// 1.8 frames in, so the second frame reports it.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no case inherits touches
    /// or keys from the one before.
    /// </summary>
    public InputSystemTests() => ProcessState.Reset();

    /// <summary>What the game would read in each frame's per-frame hook.</summary>
    private readonly record struct Seen(int Touches, TouchPhase? Phase, Vector2 Position, Vector2 Delta, bool Down, bool Held, bool Up, Vector3 Mouse);

    [Fact]
    public void ScriptedDrag_GivesPhasesEdgesAndBottomLeftPositions()
    {
        // Frames end at 1/60, 2/60, ...; events land on frames 1..5.
        List<Seen> seen = Run("""
            0.010 press 100 900
            0.030 move 130 880
            0.070 release
            """, frames: 6);

        // The release at 0.070 s is 4.2 frames in, so the fifth frame reports Ended. Frames 3 and
        // 4 have no event and read Stationary; the ended touch is still listed in its own frame
        // and gone in the sixth.
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended, null],
            seen.Select(s => s.Phase));
        Assert.Equal([true, false, false, false, false, false], seen.Select(s => s.Down));
        // Held is already false in the frame where Up is true, so the two never overlap.
        Assert.Equal([true, true, true, true, false, false], seen.Select(s => s.Held));
        Assert.Equal([false, false, false, false, true, false], seen.Select(s => s.Up));
        Assert.Equal([1, 1, 1, 1, 1, 0], seen.Select(s => s.Touches));

        // A 960-pixel-high screen: window y 900 is 60 up from the bottom.
        Assert.Equal(new Vector2(100f, 60f), seen[0].Position);
        Assert.Equal(new Vector2(130f, 80f), seen[1].Position);
        // Window y fell from 900 to 880, which is 20 upwards once flipped, hence the positive y.
        Assert.Equal(new Vector2(30f, 20f), seen[1].Delta);
        Assert.Equal(Vector2.Zero, seen[2].Delta);
        Assert.Equal(new Vector2(130f, 80f), seen[4].Position);
        // The mouse keeps the last pointer position after the touch has left the list.
        Assert.Equal(new Vector3(130f, 80f, 0f), seen[5].Mouse);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_StillHoldForAFrame()
    {
        // Both events come before the first frame ends at about 0.0167 s. The release is held back
        // to the second frame, so the press is not lost.
        List<Seen> seen = Run("0.001 press 10 10\n0.002 release", frames: 3);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, null], seen.Select(s => s.Phase));
        Assert.Equal([true, false, false], seen.Select(s => s.Down));
        Assert.Equal([false, true, false], seen.Select(s => s.Up));
    }

    [Fact]
    public void ReplacingTheSource_CancelsHeldPointers()
    {
        InputSystem input = GameHost.InstallHeadlessInput(ScriptedPointerSource.FromText("0 press 50 50"));
        input.Poll();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        // The new script is empty, so nothing in it releases the finger. The touch ends as
        // Canceled rather than Ended, yet the mouse button still gets its up edge, and both are
        // gone one poll later.
        input.SetSource(ScriptedPointerSource.FromText(""));
        input.Poll();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        input.Poll();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void OtherButtonsAndMissingTouches_ReadAsNothing()
    {
        InputSystem input = GameHost.InstallHeadlessInput(ScriptedPointerSource.FromText("0 press 50 50"));
        input.Poll();
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButtonDown(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void ProcessReset_ClearsThePointerState()
    {
        GameHost.InstallHeadlessInput(ScriptedPointerSource.FromText("0 press 50 50")).Poll();
        Assert.Equal(1, Input.TouchCount);
        // No poll follows the reset: Input must read as empty at once.
        ProcessState.Reset();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(Vector3.Zero, Input.MousePosition);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void SecondFinger_IsListedOnlyWithMultiTouch(bool multiTouch, int expected)
    {
        Input.MultiTouchEnabled = multiTouch;
        var source = new FixedSource();
        source.Down.Add(new PointerContact(0, new Vector2(10f, 10f)));
        source.Down.Add(new PointerContact(1, new Vector2(200f, 300f)));
        InputSystem input = GameHost.InstallHeadlessInput(source);
        input.Poll();
        Assert.Equal(expected, Input.TouchCount);
        Assert.Equal(0, Input.GetTouch(0).FingerId);

        // Taking the contact out of the list lifts finger 1. With multi-touch it is listed for one
        // more poll as Ended, so the count stays 2; without it the count was 1 and stays 1.
        source.Down.RemoveAt(1);
        input.Poll();
        Assert.Equal(expected, Input.TouchCount);
        // Window y 300 becomes 960 - 300 = 660 from the bottom, so this relies on a screen height
        // of 960, which the test does not set itself.
        if (multiTouch)
            Assert.Equal(new Touch(1, new Vector2(200f, 660f), Vector2.Zero, TouchPhase.Ended), Input.GetTouch(1));
        Assert.True(Input.GetMouseButton(0));
    }

    // One frame a step: "held/tapped" (keys held at the poll, keys that went down since the last one), and the
    // game's view of Escape: D went down, H held, U came up, - nothing.
    [Theory]
    // A tap shorter than a frame: down and held for one frame, up the next.
    [InlineData("-/E -/- -/-", "DH U -")]
    // A tap in each of two frames in a row: both are presses.
    [InlineData("-/E -/E -/-", "DH DH U")]
    // A press that is still held at the poll is one press, not two.
    [InlineData("E/E E/- -/-", "DH H U")]
    // Let go and pressed again within a frame while held: a second press.
    [InlineData("E/E E/E E/- -/-", "DH DH H U")]
    public void KeyTaps_BetweenTwoPolls_AreKeyPresses(string steps, string expected)
    {
        var devices = new Sinkhole.Tests.Game.Desktop.FakeDevices();
        var input = new InputSystem(new FixedSource(), devices);
        var seen = new List<string>();
        foreach (string step in steps.Split(' '))
        {
            string[] parts = step.Split('/');
            // Only Held is cleared between steps. In "-/E -/- -/-" the second step must read U, so
            // a tap has to be used up by the poll that reads it.
            devices.Held.Clear();
            if (parts[0] == "E")
                devices.Held.Add(Key.Escape);
            if (parts[1] == "E")
                devices.Tapped.Add(Key.Escape);
            input.Poll();
            string view = (Input.GetKeyDown(Key.Escape) ? "D" : "") + (Input.GetKey(Key.Escape) ? "H" : "") + (Input.GetKeyUp(Key.Escape) ? "U" : "");
            seen.Add(view.Length == 0 ? "-" : view);
            Assert.False(Input.GetKeyDown(Key.Enter));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// The screen size is set before any frame because flipping y to a bottom-left origin depends
    /// on the height.
    /// </summary>
    private static List<Seen> Run(string script, int frames)
    {
        Screen.SetSize(540, 960);
        GameHost.InstallHeadlessInput(ScriptedPointerSource.FromText(script));
        var seen = new List<Seen>();
        Recorder recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        // The recorder's own list is swapped for the local one before the first frame, so every
        // entry lands in the list returned.
        recorder.Seen = seen;
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(Frame);
        return seen;
    }

    private sealed class Recorder : Behaviour
    {
        public List<Seen> Seen = [];

        protected override void OnUpdate()
        {
            // GetTouch throws for an index that is not listed, so the count is checked first; a
            // frame without touches records a null phase and zero vectors.
            Touch? t = Input.TouchCount > 0 ? Input.GetTouch(0) : null;
            Seen.Add(new Seen(Input.TouchCount, t?.Phase, t?.Position ?? default, t?.DeltaPosition ?? default,
                Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.MousePosition));
        }
    }

    /// <summary>
    /// Ignores the time and reports the same contacts at each poll until the test edits Down, so a
    /// press or lift is an Add or Remove between polls.
    /// </summary>
    private sealed class FixedSource : IPointerSource
    {
        public List<PointerContact> Down { get; } = [];

        public Vector2 PointerPosition => Vector2.Zero;

        public void Sample(double time, List<PointerContact> contacts) => contacts.AddRange(Down);
    }
}
