using Microsoft.AspNetCore.StaticFiles;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.Endpoints;

/// <summary>
/// What the game itself asks for: its ads configuration, the house-ad catalogue and the videos. Public, read-only
/// and cacheable, on the paths the game has always used (GET and HEAD, as a web server of the published files answers).
/// </summary>
public static class GameEndpoints
{
    public const string AdsConfigPath = "/ManageAds/Services/ManageAds.php";
    public const string CataloguePath = "/ManageVideos/Services/ManageAds.php";
    public const string VideosPath = "/ManageVideos/AllIcons/";

    // How long a device or a cache in front may keep each reply. A change reaches the next launch after at most this.
    public const string AdsConfigCaching = "public, max-age=60";
    public const string CatalogueCaching = "public, max-age=300";
    public const string VideoCaching = "public, max-age=3600";

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public static RouteGroupBuilder MapGameEndpoints(this IEndpointRouteBuilder app)
    {
        RouteGroupBuilder game = app.MapGroup("").WithGroupName("game");
        string[] reads = [HttpMethods.Get, HttpMethods.Head];
        game.MapMethods(AdsConfigPath, reads, AdsConfiguration);
        game.MapMethods(CataloguePath, reads, Catalogue);
        game.MapMethods(VideosPath + "{name}", reads, Video);
        return game;
    }

    // Two parameters at least, so these are endpoints whose result is sent (with HttpContext alone they would be
    // request delegates, and the result dropped).
    private static async Task<IResult> AdsConfiguration(HttpContext context, GameReplies replies) =>
        Send(context, await replies.AdsConfiguration(Appid(context), Bucket(context)), AdsConfigCaching);

    private static async Task<IResult> Catalogue(HttpContext context, GameReplies replies) =>
        Send(context, await replies.Catalogue(Appid(context)), CatalogueCaching);

    // Only the videos a catalogue names are served (the replies hold that list).
    private static async Task<IResult> Video(string name, GameReplies replies)
    {
        string? path = await replies.VideoFile(name);
        if (path is null)
            return Results.NotFound();
        if (!ContentTypes.TryGetContentType(name, out string? type))
            type = "application/octet-stream";
        var tag = new Microsoft.Net.Http.Headers.EntityTagHeaderValue("\"" + Path.GetFileName(path)[..32] + "\"");
        return new CachedFile(Results.File(path, type, enableRangeProcessing: true, entityTag: tag), VideoCaching);
    }

    /// <summary>The first <c>appid</c> of the query, decoded once (as the published nginx site reads it).</summary>
    private static string Appid(HttpContext context) => context.Request.Query["appid"] is { Count: > 0 } values ? values[0] ?? "" : "";

    /// <summary>The game's bucket, 0 to 99 (<c>&amp;bucket=N</c>); anything else counts as none, which gets variant A.</summary>
    private static int? Bucket(HttpContext context) =>
        int.TryParse(context.Request.Query["bucket"].ToString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int b) && b <= 99
            ? b : null;

    /// <summary>A reply made once per change, with its ETag and caching; 304 when the client holds it already.</summary>
    internal static IResult Send(HttpContext context, GameReply reply, string caching, string type = GameReply.JsonType)
    {
        context.Response.Headers.ETag = reply.ETag;
        context.Response.Headers.CacheControl = caching;
        foreach (string? tag in context.Request.Headers.IfNoneMatch)
        {
            if (tag is not null && (tag == "*" || tag.Split(',', StringSplitOptions.TrimEntries).Contains(reply.ETag)))
                return Results.StatusCode(StatusCodes.Status304NotModified);
        }
        return Results.Bytes(reply.Body, type);
    }
}
