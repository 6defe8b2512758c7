/*
 * Keeps the list of videos, with each row pointing by SHA-256 to a file that Files holds. AddVideo
 * stores the bytes first and then writes the row through Write, using the same RestoreVideoRows
 * that an undo uses. Removing a video deletes only its row. Subclasses that keep the bytes
 * elsewhere as well override KeepVideoBytes and FetchVideoBytes, which the add, restore and
 * serving paths call.
 */
using System.Data.Common;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    public async Task<IReadOnlyList<VideoRecord>> Videos()
    {
        await using DbConnection connection = await Open();
        List<VideoRecord> videos = await Sql.Rows(connection, null, ReadVideo, "SELECT videoname, sha256, length, added FROM videos");
        videos.Sort((a, b) => string.CompareOrdinal(a.VideoName, b.VideoName));
        return videos;
    }

    private static VideoRecord ReadVideo(DbDataReader r) => new(r.GetString(0), r.GetString(1), Sql.Long(r, 2), Sql.Time(r, 3));

    private static async Task<VideoRecord?> FindVideo(DbConnection c, DbTransaction? t, string videoName) =>
        (await Sql.Rows(c, t, ReadVideo, "SELECT videoname, sha256, length, added FROM videos WHERE videoname = @v", ("@v", videoName))).FirstOrDefault();

    public async Task<VideoRecord> AddVideo(string videoName, Stream content, string who, long maxBytes = VideoFiles.DefaultMaxBytes)
    {
        Refuse(StoreRules.CheckVideoName(videoName));
        (string sha256, long length) = await Files.Save(content, maxBytes);
        // Has to come before the row is written, so that no committed row names bytes that were
        // not yet kept.
        await KeepVideoBytes(sha256);
        var value = new StoredValues.VideoValue(sha256, length);
        await Write(ChangeSubject.Video(videoName), who, (c, t) => RestoreVideoRows(c, t, videoName, value));
        // Read back because the added time is set inside the transaction. Uploading the same bytes
        // under the same name gives equal old and new values, so Write drops the update and the
        // earlier added time is what comes back.
        await using DbConnection connection = await Open();
        return (await FindVideo(connection, null, videoName))!;
    }

    /// <summary>Where instances share the database, the bytes go into it too, so every instance can serve them.</summary>
    protected virtual Task KeepVideoBytes(string sha256) => Task.CompletedTask;

    /// <summary>Brings a video's file into this instance's folder when it is kept elsewhere; false when it is nowhere.</summary>
    protected virtual Task<bool> FetchVideoBytes(string sha256) => Task.FromResult(false);

    private async Task<(string?, string?)> RestoreVideoRows(DbConnection c, DbTransaction t, string videoName, StoredValues.VideoValue value)
    {
        // The fetch is tried only when the file is not in this folder. The base version answers
        // false, so there a missing file means refusal before any row is touched.
        if (!Files.Has(value.Sha256) && !await FetchVideoBytes(value.Sha256))
            throw new StoreRefusedException($"the bytes of video {videoName} are no longer kept");
        VideoRecord? old = await FindVideo(c, t, videoName);
        await Sql.Execute(c, t,
            "INSERT INTO videos (videoname, sha256, length, added) VALUES (@v, @h, @l, @at) ON CONFLICT (videoname) DO UPDATE SET sha256 = @h, length = @l, added = @at",
            ("@v", videoName), ("@h", value.Sha256), ("@l", value.Length), ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return (old is null ? null : StoredValues.Write(new StoredValues.VideoValue(old.Sha256, old.Length)), StoredValues.Write(value));
    }

    public async Task RemoveVideo(string videoName, string who)
    {
        // An existing video gives a non-null old value and a null new one, so a null change can
        // only mean there was no row.
        Change? change = await Write(ChangeSubject.Video(videoName), who, (c, t) => RemoveVideoRows(c, t, videoName));
        if (change is null)
            throw new StoreRefusedException($"there is no video {videoName}");
    }

    private static async Task<(string?, string?)> RemoveVideoRows(DbConnection c, DbTransaction t, string videoName)
    {
        VideoRecord? old = await FindVideo(c, t, videoName);
        // Returns instead of throwing, which leaves RemoveVideo to refuse while an undo that finds
        // the video already gone can still be recorded.
        if (old is null)
            return (null, null);
        // One advert is enough to refuse, so the message names a single scope even when several
        // use the video. The pattern matches only when a row was found; a scope of length 0 is
        // shown as StudioWide.
        if (await Sql.Scalar(c, t, "SELECT scope FROM house_ads WHERE videoname = @v LIMIT 1", ("@v", videoName)) is string scope)
            throw new StoreRefusedException($"the {(scope.Length == 0 ? CatalogueScope.StudioWide : CatalogueScope.Of(scope))} name {videoName}: remove the advert first");
        await Sql.Execute(c, t, "DELETE FROM videos WHERE videoname = @v", ("@v", videoName));
        // The file stays: an undo brings the video back from it.
        return (StoredValues.Write(new StoredValues.VideoValue(old.Sha256, old.Length)), null);
    }

    public async Task<string?> VideoFile(string videoName)
    {
        // AddVideo lets no such name in, so the database need not be asked.
        if (!StoreRules.IsVideoName(videoName))
            return null;
        VideoRecord? video;
        // The connection is closed before the file is looked for, so a slow fetch does not hold
        // it.
        await using (DbConnection connection = await Open())
            video = await FindVideo(connection, null, videoName);
        if (video is null)
            return null;
        // The path comes from the hash, not the name, so two names with the same bytes lead to one
        // file.
        string path = Files.PathOf(video.Sha256);
        // The condition is "on disk, or fetched just now"; a row whose bytes cannot be found gives
        // null, the same as an unknown name.
        return File.Exists(path) || await FetchVideoBytes(video.Sha256) ? path : null;
    }
}
