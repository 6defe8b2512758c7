namespace Sinkhole.Platform.Outside;

public static partial class Facilities
{
    private static readonly FacilitySlot<IGameProcess> GameProcessSlot =
        new(static () => new DesktopGameProcess(System.Reflection.Assembly.GetEntryAssembly()?.Location ?? ""));

    /// <summary>Runs the game's own program again (default: the entry assembly of this process).</summary>
    public static IGameProcess GameProcess { get => GameProcessSlot.Current; set => GameProcessSlot.Current = value; }
}
