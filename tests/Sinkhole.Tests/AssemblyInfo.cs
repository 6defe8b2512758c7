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
}
