namespace Sinkhole.Service.Store;

/// <summary>
/// A stored video: the <see cref="VideoName"/> the game asks for, the SHA-256 of its bytes (<see cref="Sha256"/>,
/// lower-case hexadecimal, also the name of its file in the data folder) and its <see cref="Length"/> in bytes.
/// </summary>
public sealed record VideoRecord(string VideoName, string Sha256, long Length, DateTimeOffset Added);
