namespace Sinkhole.Platform.Ads;

/// <summary>A consent answer as the first network keeps it.</summary>
public readonly record struct ConsentRecord(string ConsentType, bool Granted, long Timestamp);
