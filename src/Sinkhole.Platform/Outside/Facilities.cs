namespace Sinkhole.Platform.Outside;

/// <summary>
/// Every facility the game reaches outside the process: one interface each, installed by the host (or a test)
/// and read by game code. Each starts as the real desktop implementation (or "none" where there is nothing
/// real to do) and goes back to that at <see cref="Core.ProcessState.Reset"/>. Safe to read from any thread;
/// install on the main thread before the game starts. Other facilities live in partial files beside this one.
/// </summary>
public static partial class Facilities
{
    private static readonly FacilitySlot<IWebRequests> WebRequestsSlot = new(static () => new HttpWebRequests());
    private static readonly FacilitySlot<INetworkReachability> NetworkSlot = new(static () => new DesktopNetworkReachability());
    private static readonly FacilitySlot<IWallClock> ClockSlot = new(static () => new SystemWallClock());

    /// <summary>HTTP GET to memory or to a file.</summary>
    public static IWebRequests WebRequests { get => WebRequestsSlot.Current; set => WebRequestsSlot.Current = value; }

    /// <summary>Whether the platform has a network (see <see cref="WebService.IsReachable"/>).</summary>
    public static INetworkReachability Network { get => NetworkSlot.Current; set => NetworkSlot.Current = value; }

    /// <summary>Calendar time (consent time stamps, reminders); game timing uses the engine clock instead.</summary>
    public static IWallClock Clock { get => ClockSlot.Current; set => ClockSlot.Current = value; }
}
