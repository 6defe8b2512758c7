using System.Globalization;

namespace Sinkhole.Service.Store;

/// <summary>
/// A change sent from a form made before someone else changed the same thing: refused, so the other change is not
/// silently reverted. <see cref="Latest"/> is the change the form did not know of (who, when, the value now).
/// </summary>
public sealed class StaleFormException(Change latest)
    : StoreRefusedException($"{latest.What} {Since(latest)}; nothing was changed")
{
    public Change Latest { get; } = latest;

    /// <summary>"were changed by ben at 10:42 UTC since you opened this page".</summary>
    public static string Since(Change latest) =>
        string.Create(CultureInfo.InvariantCulture, $"changed by {latest.Who} at {latest.When.UtcDateTime:HH:mm} UTC since you opened this page");
}
