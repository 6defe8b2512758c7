namespace Sinkhole.Platform.Core;

/// <summary>Something a routine can wait for (a web request, a file load): yield it, resume when done.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
