/*
 * Tests how GameHost runs the game without a window: frame count, view size, scripted input and
 * camera shake, and that a windowed run is refused when there is no display. HostOptions carries
 * the callbacks: Started builds the scene, and ShouldStop is asked after each frame, so several
 * tests use it as a probe that returns false. Results are read from the process-wide Time, Screen
 * and GameLoop.Current after the run, which is why the constructor resets the process.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Devices;

public sealed class HeadlessHostTests
{
    public HeadlessHostTests() => ProcessState.Reset();

    [Fact]
    public void Headless_RunsFixedFramesWithScriptedInput_UntilMaxFrames()
    {
        var presses = new List<int>();
        var source = ScriptedPointerSource.FromText("0.1 press 270 480\n0.2 release");
        int result = GameHost.RunHeadless(new HostOptions
        {
            Width = 300,
            Height = 600,
            MaxFrames = 30,
            PointerSource = source,
            Started = () => new SceneObject("Probe").AddComponent<PressProbe>().Presses = presses,
        });
        Assert.Equal(0, result);
        Assert.Equal(30, Time.FrameCount);
        // 30 frames of 1/60 s make 0.5 s of game time, however long the run really took.
        Assert.Equal(0.5, Time.Elapsed, 4);
        // A 300 x 600 window holds a 300 x 533 portrait view, centred with bars above and below.
        Assert.Equal((300, 600), (Screen.WindowWidth, Screen.WindowHeight));
        // 300 x 16 / 9 = 533.3 and (600 - 533) / 2 = 33.5, which come out as 533 and 33 whole
        // pixels.
        Assert.Equal((300, 533, 33), (Screen.Width, Screen.Height, Screen.ViewY));
        Assert.Equal([6], presses); // the first frame ending at or after 0.1 s
        Assert.True(source.IsFinished);
    }

    [Fact]
    public void Headless_StopsWhenAskedOrAfterTheDefault()
    {
        GameHost.RunHeadless(new HostOptions { ShouldStop = () => Time.FrameCount >= 7 });
        Assert.Equal(7, Time.FrameCount);

        ProcessState.Reset();
        using var log = new LogCapture();
        // With neither limit set, the host warns and stops after its default number of frames
        // instead of running on.
        GameHost.RunHeadless(new HostOptions());
        Assert.Equal(GameHost.DefaultHeadlessFrames, Time.FrameCount);
        Assert.True(log.Any(LogLevel.Warning, "without MaxFrames or ShouldStop"));
    }

    [Fact]
    public void Headless_ReinstallsInputAfterAProcessReset()
    {
        var inputAfterFrame = new List<bool>();
        GameHost.RunHeadless(new HostOptions
        {
            MaxFrames = 4,
            ShouldStop = () =>
            {
                // True on the second call, after frame 2. The reset brings in a new loop without
                // input, so this call records false; the host installs its input again before
                // frame 3 ends, and the later calls record true.
                if (inputAfterFrame.Count == 1)
                    ProcessState.Reset();
                inputAfterFrame.Add(GameLoop.Current.Input is not null);
                return false;
            },
        });
        Assert.Equal([true, false, true, true], inputAfterFrame);
        // Four frames ran, but the reset after the second set the counter back to zero.
        Assert.Equal(2, Time.FrameCount); // the frames after the reset ran on the new loop
        Assert.Null(GameLoop.Current.Input); // and the host took its input away at the end
    }

    [Fact]
    public void Vibration_ShakesTheMainCameraBriefly()
    {
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        var offsets = new List<Vector3>();
        GameHost.RunHeadless(new HostOptions
        {
            MaxFrames = 30,
            ShouldStop = () =>
            {
                // This is the second call, so its offset lands in offsets[1]. No frame has run
                // since Vibrate at that point, hence the zero expected there.
                if (Time.FrameCount == 2)
                    Vibration.Vibrate();
                offsets.Add(camera.ShakeOffset);
                return false;
            },
        });
        Assert.Equal(Vector3.Zero, offsets[1]);
        Assert.Contains(offsets, o => o != Vector3.Zero);
        Assert.All(offsets, o => Assert.True(o.Length() <= 0.06f));
        Assert.Equal(Vector3.Zero, offsets[^1]);
        int shaken = offsets.Count(o => o != Vector3.Zero);
        // 0.25 x 60 = 15; the range leaves some room for frames at either end of the shake.
        Assert.InRange(shaken, 13, 16); // a quarter of a second at 60 frames a second
    }

    [Fact]
    public void Windowed_WithoutADisplay_RefusesWithAClearMessage()
    {
        // Environment variables belong to the whole process, so both are saved here and restored
        // in the finally block.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            using var log = new LogCapture();
            // The refusal is a return value of 1, where a completed run gives 0, and not an
            // exception.
            Assert.Equal(1, GameHost.RunWindowed(new HostOptions { MaxFrames = 1 }));
            Assert.True(log.Any(LogLevel.Error, "no display"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    private sealed class PressProbe : Behaviour
    {
        public List<int> Presses = [];

        protected override void OnUpdate()
        {
            // FrameCount holds the frames already finished while OnUpdate runs, so the sixth frame
            // reads 5 and records 6.
            if (Input.GetMouseButtonDown(0))
                Presses.Add(Time.FrameCount + 1);
        }
    }
}
