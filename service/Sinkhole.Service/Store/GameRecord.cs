namespace Sinkhole.Service.Store;

/// <summary>A game the studio runs, by the package name it sends as its appid, with its own priorities.</summary>
public sealed record GameRecord(string PackageName, Priorities Priorities);
