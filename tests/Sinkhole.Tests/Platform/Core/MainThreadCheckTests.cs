/*
 * Runs each listed engine call twice, first on a worker thread, where it must throw, then on the
 * main thread, where it must work. Calls supplies names, Call maps a name to the real operation,
 * and the theory runs both passes against the same object and component. The last test shows how
 * the main thread is determined: it is the thread that last ran a frame or reset the process
 * state.
 */
using System.Collections;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Platform.Core;

/// <summary>Main-thread-only engine calls refuse other threads and work on the main thread.</summary>
public sealed class MainThreadCheckTests
{
    private sealed class Probe : Behaviour;

    private static IEnumerator Idle()
    {
        yield return null;
    }

    /// <summary>
    /// Each name needs a case in Call; without one the worker catches ArgumentOutOfRangeException
    /// and the exact type check fails.
    /// </summary>
    public static TheoryData<string> Calls =>
    [
        "AddComponent", "Instantiate", "Destroy", "LoadScene", "StartRoutine", "Prefs.SetInt", "Prefs.SetString", "Prefs.DeleteKey",
        "new SceneObject", "SetActive", "SetParent", "Position", "LocalScale", "SetPositionAndRotation",
    ];

    private static void Call(string call, SceneObject obj, Probe probe)
    {
        switch (call)
        {
            case "AddComponent": obj.AddComponent<Probe>(); break;
            case "Instantiate": Objects.Instantiate(obj); break;
            case "Destroy": Objects.Destroy(obj); break;
            case "LoadScene": SceneManager.LoadScene("probe scene"); break;
            case "StartRoutine": probe.StartRoutine(Idle()); break;
            case "Prefs.SetInt": Prefs.SetInt("k", 1); break;
            case "Prefs.SetString": Prefs.SetString("k", "v"); break;
            case "Prefs.DeleteKey": Prefs.DeleteKey("k"); break;
            case "new SceneObject": _ = new SceneObject("made"); break;
            case "SetActive": obj.SetActive(!obj.ActiveSelf); break;
            // The probe object has no parent already, so the call must be refused on a worker even
            // when it would change nothing.
            case "SetParent": obj.Transform.SetParent(null); break;
            case "Position": obj.Transform.Position += System.Numerics.Vector3.UnitX; break;
            case "LocalScale": obj.Transform.LocalScale *= 2f; break;
            case "SetPositionAndRotation": obj.Transform.SetPositionAndRotation(System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity); break;
            default: throw new ArgumentOutOfRangeException(nameof(call));
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void MainThreadOnlyCall_ThrowsOnAWorker_AndWorksOnTheMainThread(string call)
    {
        ProcessState.Reset();
        // Registered up front so that LoadScene has a scene to find when it is called on the main
        // thread.
        SceneManager.Register("probe scene", 0, static () => { });
        var obj = new SceneObject("probe");
        Probe probe = obj.AddComponent<Probe>();
        Exception? seen = null;
        var worker = new Thread(() =>
        {
            try
            {
                Call(call, obj, probe);
            }
            catch (Exception e)
            {
                // Carried out to the test thread, because an exception left unhandled on a thread
                // would end the test process.
                seen = e;
            }
        });
        worker.Start();
        // The worker has finished before its result is read and before the same call is repeated,
        // so the two passes never overlap.
        worker.Join();

        // IsType wants exactly this type and fails on null, so a call that passes unnoticed on the
        // worker fails the test.
        InvalidOperationException refused = Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("main-thread only", refused.Message);
        Call(call, obj, probe);
        // Lets work that the call put off run as well, such as the removal after Destroy.
        GameLoop.Current.RunFrame(1f / 60f);
    }

    [Fact]
    public void ThreadThatRunsFrames_IsTheMainThread()
    {
        ProcessState.Reset();
        Assert.True(MainThread.IsCurrent);
        // Running a frame on the worker makes that thread the main one, so the test thread loses
        // the role until it resets the state.
        var worker = new Thread(() => GameLoop.Current.RunFrame(1f / 60f));
        worker.Start();
        worker.Join();
        Assert.False(MainThread.IsCurrent);
        ProcessState.Reset();
        Assert.True(MainThread.IsCurrent);
    }
}
