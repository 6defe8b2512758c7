// Engine state is process-wide (scene graph, clock, singletons), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sinkhole.Tests;

internal static class TestAssemblySetup
{
    /// <summary>An exception in a hook, routine or queued action fails the test that caused it.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void FailFramesOnHookExceptions()
    {
        Sinkhole.Platform.Core.HookFailure.DefaultPolicy = Sinkhole.Platform.Core.FailurePolicy.FailFrame;
        Sinkhole.Platform.Core.HookFailure.Policy = Sinkhole.Platform.Core.FailurePolicy.FailFrame;
    }

    /// <summary>Main-thread-only engine calls made from another thread throw, in Release test runs too.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void CheckMainThreadCalls() => Sinkhole.Platform.Core.MainThread.ChecksEnabled = true;

    /// <summary>
    /// Many tests open and close a window in this one process. Closing the last window unloads the GL libraries,
    /// and a later window could start with the window library's GL entry points still aimed at the unloaded code
    /// (a segfault inside InitWindow, about every second full run under Xvfb). Loading them once more here, never
    /// to be unloaded, keeps them in place for the whole run.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void KeepGlLibrariesLoaded()
    {
        if (!OperatingSystem.IsLinux())
            return;
        foreach (string library in GlLibraries)
        {
            if (File.Exists(library))
                _ = NativeGl.dlopen(library, NativeGl.RtldNow | NativeGl.RtldGlobal | NativeGl.RtldNoDelete);
        }
    }

    private static readonly string[] GlLibraries =
    [
        "/usr/lib/x86_64-linux-gnu/libGLdispatch.so.0",
        "/usr/lib/x86_64-linux-gnu/libglapi.so.0",
        "/usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0",
        "/usr/lib/x86_64-linux-gnu/libGL.so.1",
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
    ];
}

internal static partial class NativeGl
{
    public const int RtldNow = 0x2;
    public const int RtldGlobal = 0x100;
    public const int RtldNoDelete = 0x1000;

#pragma warning disable IDE1006, SYSLIB1054 // the C library's own name
    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    public static extern nint dlopen(string file, int mode);
#pragma warning restore IDE1006, SYSLIB1054
}
