using System.Globalization;
using Sinkhole.App;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Editor;

/// <summary>
/// <c>--share-stage FILE --service-url URL</c>: proves the stage as <c>--verify-stage</c> does and, when it is
/// cleared, sends it to the service to be proven there again and approved. Prints "shared ID" (exit 0), or why
/// not (exit 1: not proven, no service, refused or unreachable).
/// </summary>
public static class StageSharing
{
    /// <summary>How long the share may wait for the service's answer.</summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    public static int Run(GameOptions options)
    {
        string path = options.ShareStagePath!;
        if (options.ServiceUrl is not Uri service)
            return Fail(1, "there is no service to share with: give --service-url URL");
        StageProof proof = StageVerifier.Prove(path, options);
        if (proof.NoStage is not null)
            return Fail(1, "not proven: " + proof.Message);
        if (!proof.Cleared)
            return Fail(1, "not proven: " + proof.Message);
        StageFiles.TryRead(path, out string text, out _);

        ProcessState.Reset();
        WebService.BaseUrl = service;
        if (options.Offline)
            Facilities.Network = new OfflineNetwork();
        string name = Path.GetFileNameWithoutExtension(path);
        if (name.Length > CommunityStage.MaxNameLength)
            name = name[..CommunityStage.MaxNameLength];
        WebRequest reply = CommunityStages.Share(name, text, proof.Seconds);
        // No frame loop runs here: the reply's hand-over is drained by this loop instead.
        DateTime deadline = DateTime.UtcNow + Wait;
        while (!reply.IsDone && DateTime.UtcNow < deadline)
        {
            MainThreadQueue.Drain();
            Thread.Sleep(10);
        }
        if (!reply.IsDone)
        {
            reply.Cancel();
            return Fail(1, "the service did not answer in time");
        }
        if (CommunityStages.SharedId(reply, out string problem) is not long id)
            return Fail(1, problem);
        Console.WriteLine("shared " + id.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static int Fail(int code, string why)
    {
        Console.Error.WriteLine("sinkhole: --share-stage: " + why);
        return code;
    }
}
