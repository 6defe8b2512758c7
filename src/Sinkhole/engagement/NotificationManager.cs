namespace Sinkhole.Engagement;

/// <summary>
/// The texts of the reminder notifications that bring a player back, and the two entry points the monetization
/// manager calls at start-up. This platform schedules no notifications, so both entry points do nothing; a
/// scheduler added behind them takes its texts from <see cref="Notifications"/> and its time of day from
/// <c>AdsCoreData.NotificationTime</c>. Main thread only.
/// </summary>
public static class NotificationManager
{
    private static readonly List<string> notifications =
    [
        "Missing you.",
        "Break time.",
        "Playing ideas for life.",
        "You've got a present! Come back and open it!",
        "New levels waiting for you.",
        "Are you up to the challenge.",
        "Fun time.",
        "Adding fun to your life.",
        "Reminds you.",
    ];

    /// <summary>The reminder texts, in their fixed order.</summary>
    public static IReadOnlyList<string> Notifications => notifications;

    /// <summary>Called by the monetization manager's creation hook; registers nothing here.</summary>
    public static void RegisterNotifications()
    {
    }

    /// <summary>Called by the monetization manager's first-frame hook; schedules nothing here.</summary>
    public static void RequestNotification()
    {
    }

#pragma warning disable IDE0051 // kept for the iOS scheduler this platform does not have
    private static void RequestIOSNotification()
    {
    }
#pragma warning restore IDE0051
}
