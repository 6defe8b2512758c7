using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Ads;

/// <summary>A fresh process with fake ad networks installed and the manager's scene object to register ad objects with.</summary>
internal sealed class AdTestScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public AdTestScene()
    {
        ProcessState.Reset();
        MainThread.Bind();
        Facilities.StartApp = StartApp;
        Facilities.AudienceNetwork = AudienceNetwork;
        Registered = new SceneObject("MonetizationManager");
    }

    public FakeStartApp StartApp { get; } = new();

    public FakeAudienceNetwork AudienceNetwork { get; } = new();

    public SceneObject Registered { get; }

    /// <summary>Runs frames, so callbacks waiting in the main-thread queue are delivered.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    public void Dispose() => ProcessState.Reset();
}
