namespace Sinkhole.Platform.Core;

/// <summary>Which trigger hook is being raised.</summary>
public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
