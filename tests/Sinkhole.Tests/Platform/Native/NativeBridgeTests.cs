/*
 * Checks that calls by class name, method name and argument count reach C# handlers on the
 * desktop, and that work queued for the interface thread is run by the game loop. The lookup tests
 * take or build a bridge, create an object from it and call through that object. The queue test
 * drives frames by hand, because queued work waits until a frame runs.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Tests.Platform.Native;

/// <summary>The desktop native bridge: lookups by name, static calls by name and arity, the interface-thread queue.</summary>
public sealed class NativeBridgeTests
{
    public NativeBridgeTests()
    {
        // xUnit builds a new instance for each test case, so every case starts from reset
        // process-wide state, with the headless systems installed on top of it.
        ProcessState.Reset();
        GameHost.InstallHeadlessSystems();
    }

    [Fact]
    public void The_default_bridge_knows_no_class_as_a_phone_without_plugins()
    {
        INativeBridge bridge = Facilities.NativeBridge;
        var e = Assert.Throws<NativeBridgeException>(() => bridge.CreateObject("com.rate.rateapp2.PopupManager"));
        Assert.Contains("com.rate.rateapp2.PopupManager", e.Message);
        // Ten texts match the arity of the desktop plugin, so the failure here comes from the
        // unknown class and not from the count.
        Assert.Throws<NativeBridgeException>(() => bridge.CallStatic("com.rate.rateapp2.PopupManager", "ShowRatePopup", new string[10]));
    }

    [Theory]
    [InlineData("Greet", 2, true)]
    [InlineData("Greet", 1, false)]
    [InlineData("Greet", 3, false)]
    [InlineData("greet", 2, false)]
    [InlineData("Wave", 2, false)]
    public void Static_methods_are_found_by_exact_name_and_number_of_texts(string method, int count, bool found)
    {
        var seen = new List<string[]>();
        var bridge = new DesktopNativeBridge().Register(new NativeClass("com.example.Host").Static("Greet", 2, seen.Add));
        NativeObject obj = bridge.CreateObject("com.example.Host");
        // A count of 2 gives "t0" and "t1", the exact pair the handler must receive; 1 and 3 are
        // one off either side.
        string[] args = [.. Enumerable.Range(0, count).Select(i => "t" + i)];
        if (found)
        {
            obj.CallStatic(method, args);
            Assert.Equal(["t0", "t1"], Assert.Single(seen));
        }
        else
        {
            Assert.Throws<NativeBridgeException>(() => obj.CallStatic(method, args));
            // A refused call must throw before the handler runs, so nothing may have been
            // recorded.
            Assert.Empty(seen);
        }
    }

    [Fact]
    public void Work_for_the_interface_thread_runs_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        NativeActivity activity = new DesktopNativeBridge().CurrentActivity;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(string What, int Thread, int Frame)>();
        activity.RunOnUiThread(() => ran.Add(("main", Environment.CurrentManagedThreadId, Time.FrameCount)));
        var other = new Thread(() => activity.RunOnUiThread(() => ran.Add(("other", Environment.CurrentManagedThreadId, Time.FrameCount))));
        other.Start();
        // Joining before the frame fixes the queue order: "main" was added first, "other" second.
        other.Join();
        Assert.Empty(ran);

        // Taken before the frame runs: both items must see this same number, which shows they run
        // before the frame count moves on.
        int frame = Time.FrameCount;
        GameLoop.Current.RunFrame(1f / 60f);
        Assert.Equal([("main", mainThread, frame), ("other", mainThread, frame)], ran);
    }

    [Fact]
    public void The_desktop_build_ships_the_rate_plugin_taking_ten_texts()
    {
        DesktopNativeBridge bridge = DesktopNativeBridge.WithBuiltInPlugins();
        Assert.True(bridge.Has("com.rate.rateapp2.PopupManager"));
        NativeObject popup = bridge.CreateObject("com.rate.rateapp2.PopupManager");
        Assert.Throws<NativeBridgeException>(() => popup.CallStatic("ShowRatePopup", new string[9]));
        // Nine texts are one short, and the refused call must not have opened the dialog on its
        // way.
        Assert.False(RateDialog.IsOpen);
        popup.CallStatic("ShowRatePopup", ["T", "#000000", "M", "#000000", "Yes", "#000000", "No", "#686868", "#000000", ""]);
        Assert.True(RateDialog.IsOpen);
        Assert.Equal("T", RateDialog.Texts!.Title);
    }
}
