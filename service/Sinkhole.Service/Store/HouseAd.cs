namespace Sinkhole.Service.Store;

/// <summary>
/// One record of a house-ad catalogue: the promoted game's <see cref="Title"/>, its Android
/// <see cref="PackageName"/> (its store link), its <see cref="IosId"/> (carried along, the game does not use it) and
/// the <see cref="VideoName"/> the game downloads. <see cref="Id"/> is the store's own and stays with the record
/// through edits and moves; a new record is written with Id 0.
/// </summary>
public sealed record HouseAd(long Id, string Title, string PackageName, string IosId, string VideoName);
