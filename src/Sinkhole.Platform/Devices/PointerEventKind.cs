namespace Sinkhole.Platform.Devices;

/// <summary>What a scripted pointer event does.</summary>
public enum PointerEventKind
{
    Press,
    Move,
    Release,
}
