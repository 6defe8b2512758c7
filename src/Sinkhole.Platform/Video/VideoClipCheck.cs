namespace Sinkhole.Platform.Video;

/// <summary>What <see cref="IVideoDecoding.Check"/> says about a file, with the reason when it is not accepted.</summary>
public readonly record struct VideoClipCheck(VideoClipVerdict Verdict, string Reason)
{
    /// <summary>Longest a check may look at a file; a file that keeps the prober busy longer is refused.</summary>
    public const int TimeLimitMs = 5_000;

    public static VideoClipCheck Accepted { get; } = new(VideoClipVerdict.Accepted, "");

    public static VideoClipCheck Refused(string reason) => new(VideoClipVerdict.Refused, reason);

    public static VideoClipCheck Unchecked(string reason) => new(VideoClipVerdict.Unchecked, reason);
}
