using Microsoft.AspNetCore.StaticFiles;

namespace Sinkhole.Service;

/// <summary>
/// The files the service answers with, looked up at every request. Paths inside the folder:
/// "ManageAds/ads-config.json" (the ads configuration), "ManageVideos/catalogue.json" (the house-ad catalogue) and
/// "ManageVideos/AllIcons/NAME" (the videos).
/// </summary>
public sealed class ContentFolder(string root)
{
    public const string AdsConfig = "ManageAds/ads-config.json";
    public const string Catalogue = "ManageVideos/catalogue.json";
    public const string Videos = "ManageVideos/AllIcons";

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The ads configuration as stored; 404 when the file is missing.</summary>
    public IResult AdsConfiguration() => Json(AdsConfig) ?? Results.NotFound();

    /// <summary>The catalogue as stored; a folder without one has no house adverts, an empty array.</summary>
    public IResult HouseAdCatalogue() => Json(Catalogue) ?? Results.Text("[]", "application/json");

    /// <summary>One video by plain file name; anything that could leave the videos folder is not found.</summary>
    public IResult Video(string name)
    {
        if (!IsPlainFileName(name))
            return Results.NotFound();
        string folder = Path.Combine(Root, Videos);
        string path = Path.GetFullPath(Path.Combine(folder, name));
        if (!string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(folder), StringComparison.Ordinal) || !File.Exists(path))
            return Results.NotFound();
        if (!ContentTypes.TryGetContentType(name, out string? type))
            type = "application/octet-stream";
        return Results.File(path, type, enableRangeProcessing: true);
    }

    /// <summary>Not empty, not "." or "..", no path separator, no control character.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0 && name is not ("." or "..")
        && name.IndexOfAny(['/', '\\']) < 0
        && !name.Any(char.IsControl)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private IResult? Json(string relative)
    {
        string path = Path.Combine(Root, relative);
        return File.Exists(path) ? Results.File(path, "application/json; charset=utf-8") : null;
    }
}
