using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.SafeText;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>
/// The house-ad catalogues (studio-wide and per game) and the videos: add, edit, reorder and remove records;
/// upload a video, which is checked with ffprobe before the store keeps it.
/// </summary>
public sealed class HouseAdsModel(IServiceStore store, VideoCheck videoCheck, ConsoleOptions options, ILogger<HouseAdsModel> log) : PageModel
{
    public sealed record GameTab(string Game, bool HasOwnList);

    /// <summary>What the advert form shows.</summary>
    public sealed record AdvertForm(string Title, string PackageName, string IosId, string VideoName);

    /// <summary>The game whose list is shown, or null for the studio-wide catalogue.</summary>
    public string? Game { get; private set; }

    public IReadOnlyList<GameTab> Tabs { get; private set; } = [];

    public IReadOnlyList<HouseAd> Records { get; private set; } = [];

    public IReadOnlyList<VideoRecord> Videos { get; private set; } = [];

    public bool HasOwnList { get; private set; }

    /// <summary>Whether the records shown are the scope's own (a game without a list shows the studio-wide one, read-only).</summary>
    public bool Editable => Game is null || HasOwnList;

    public string ListHeading => Game is null ? "Studio-wide catalogue" : HasOwnList ? $"{Game}'s own list" : $"What {Game} gets now";

    public HouseAd? Editing { get; private set; }

    public AdvertForm Form { get; private set; } = new("", "", "", "");

    /// <summary>When an edit from a stale page was refused: what it sent, shown beside the values stored now.</summary>
    public AdvertForm? Yours { get; private set; }

    public string UploadName { get; private set; } = "";

    public string? Notice { get; private set; }

    public string? ErrorFor { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The advert form's faults, each beside its field (title, package, iosid, video).</summary>
    public FieldErrors Fields { get; } = new();

    /// <summary>The version of the catalogue shown, carried by the forms that change its records.</summary>
    public long Version { get; private set; }

    public string CapText => Size(options.UploadCap);

    private CatalogueScope Scope => Game is null ? CatalogueScope.StudioWide : CatalogueScope.Of(Game);

    public async Task<IActionResult> OnGetAsync(string? game, long? edit, string? done)
    {
        if (!await Load(game))
            return NotFound();
        if (edit is long id && Records.FirstOrDefault(r => r.Id == id) is HouseAd ad && Editable)
        {
            Editing = ad;
            Form = new AdvertForm(ad.Title, ad.PackageName, ad.IosId, ad.VideoName);
        }
        Notice = done switch
        {
            "added" => "Added the advert.",
            "saved" => "Saved the advert.",
            "moved" => "Moved the advert.",
            "removed" => "Removed the advert.",
            "uploaded" => "The video passed the check and is stored.",
            "video-removed" => "Removed the video.",
            "studio" => "This game gets the studio-wide catalogue again.",
            _ => null,
        };
        if (done == "uploaded" && TempClip is string clip)
            Notice = $"The video passed the check and is stored ({clip}).";
        return Page();
    }

    /// <summary>What the last upload was, carried in the redirect's query (a short description, shown encoded).</summary>
    private string? TempClip => Request.Query["clip"].FirstOrDefault() is string c && c.Length <= 120 && !c.Any(char.IsControl) ? c : null;

    public Task<IActionResult> OnPostAddAsync(string? game, string? title, string? package, string? iosid, string? video) =>
        Change(game, "advert", new AdvertForm(title ?? "", package?.Trim() ?? "", iosid?.Trim() ?? "", video ?? ""), "added", async form =>
        {
            if (!CheckAdvert(form))
                return null;
            IReadOnlyList<HouseAd> now = await store.Catalogue(Scope);
            if (now.Count >= StoreRules.MaxCatalogueRecords)
                return $"a catalogue holds at most {StoreRules.MaxCatalogueRecords} records; remove one first";
            await store.AddHouseAd(Scope, new HouseAd(0, form.Title, form.PackageName, form.IosId, form.VideoName), User.OperatorName());
            return null;
        });

    public Task<IActionResult> OnPostUpdateAsync(string? game, long id, string? title, string? package, string? iosid, string? video, long? version) =>
        Change(game, "advert", new AdvertForm(title ?? "", package?.Trim() ?? "", iosid?.Trim() ?? "", video ?? ""), "saved", async form =>
        {
            if (!CheckAdvert(form))
                return null;
            await store.UpdateHouseAd(Scope, new HouseAd(id, form.Title, form.PackageName, form.IosId, form.VideoName), User.OperatorName(), version);
            return null;
        }, editing: id);

    public Task<IActionResult> OnPostMoveAsync(string? game, long id, int index, long? version) =>
        Change(game, "list", null, "moved", async _ =>
        {
            await store.MoveHouseAd(Scope, id, Math.Max(0, index), User.OperatorName(), version);
            return null;
        });

    public Task<IActionResult> OnPostRemoveAsync(string? game, long id, long? version) =>
        Change(game, "list", null, "removed", async _ =>
        {
            await store.RemoveHouseAd(Scope, id, User.OperatorName(), version);
            return null;
        });

    public Task<IActionResult> OnPostUseStudioListAsync(string? game) =>
        Change(game, "list", null, "studio", async _ =>
        {
            if (Game is null)
                return "The studio-wide catalogue is already the studio's.";
            await store.SetCatalogue(Scope, [], User.OperatorName());
            return null;
        });

    public Task<IActionResult> OnPostRemoveVideoAsync(string? game, string? video) =>
        Change(game, "videos", null, "video-removed", async _ =>
        {
            if (video is null || StoreRules.CheckVideoName(video) is not null)
                return "That is not a video here.";
            await store.RemoveVideo(video, User.OperatorName());
            return null;
        });

    public async Task<IActionResult> OnPostUploadAsync(string? game, IFormFile? file, string? videoname)
    {
        if (!await Load(game))
            return NotFound();
        string name = string.IsNullOrWhiteSpace(videoname) ? Path.GetFileName(file?.FileName ?? "") : videoname.Trim();
        UploadName = videoname ?? "";
        (string? error, string clip) = await Upload(file, name);
        if (error is null)
        {
            // Checked names hold no control or formatting character; cleaned all the same, as every operator's text in the log.
            log.LogInformation("console: {Who} stored video {Clip}", User.OperatorName(), LogSafe.Clean(clip));
            return Redirect(Here("uploaded") + "&clip=" + Uri.EscapeDataString(clip));
        }
        (ErrorFor, Error) = ("upload", FieldErrors.Sentence(error));
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    /// <summary>Checks the upload in a file of its own, and hands it to the store only when it passes.</summary>
    private async Task<(string? Error, string Clip)> Upload(IFormFile? file, string name)
    {
        if (file is null || file.Length == 0)
            return ("Choose a video file to upload", "");
        if (file.Length > options.UploadCap)
            return ($"The file is {Size(file.Length)}; at most {Size(options.UploadCap)} can be uploaded, so nothing was stored", "");
        if (StoreRules.CheckVideoName(name) is string badName)
            return (badName, "");
        // A device keeps a video it has under its name and never fetches that name again: new bytes need a new name.
        if ((await store.Videos()).Any(v => v.VideoName == name))
            return ($"There is a video called {name} already, and devices that have it would never fetch new bytes under that name; give the new one another name", "");
        Directory.CreateDirectory(options.DataFolder);
        // The file's name here is our own; the operator's name for it only reaches the store, as a record.
        string waiting = Path.Combine(options.DataFolder, ConsoleSetup.UploadWaitingPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            await using (var target = new FileStream(waiting, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                await file.CopyToAsync(target, HttpContext.RequestAborted);
            (VideoCheck.Clip? clip, string reason) = await videoCheck.CheckAsync(waiting, HttpContext.RequestAborted);
            if (clip is null)
                return (reason.TrimEnd('.') + "; nothing was stored", "");
            await using var read = new FileStream(waiting, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
            await store.AddVideo(name, read, User.OperatorName(), options.UploadCap);
            return (null, $"{name}: {clip}");
        }
        catch (StoreRefusedException e)
        {
            return (e.Message, "");
        }
        finally
        {
            System.IO.File.Delete(waiting);
        }
    }

    /// <summary>One change: on success back to the page (a reload sends nothing again); on refusal the page with the message.</summary>
    private async Task<IActionResult> Change(string? game, string errorFor, AdvertForm? form, string done, Func<AdvertForm, Task<string?>> act, long? editing = null)
    {
        if (!await Load(game))
            return NotFound();
        string? error;
        bool stale = false;
        try
        {
            error = await act(form ?? Form);
        }
        catch (StaleFormException e)
        {
            (error, stale) = ($"{e.Message}. The form shows the advert as it is now, with yours beside it: save again to put yours in its place", true);
        }
        catch (StoreRefusedException e)
        {
            error = e.Message;
        }
        if (error is null && !Fields.Any)
            return Redirect(Here(done));
        if (form is not null)
            Form = form;
        if (editing is long id)
            Editing = Records.FirstOrDefault(r => r.Id == id);
        if (stale && form is not null && Editing is HouseAd now)
        {
            // The page was loaded after the colleague's change: what it holds now is what is stored.
            Yours = form;
            Form = new AdvertForm(now.Title, now.PackageName, now.IosId, now.VideoName);
        }
        (ErrorFor, Error) = (errorFor, error is null ? null : FieldErrors.Sentence(error));
        Response.StatusCode = stale ? StatusCodes.Status409Conflict : StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    /// <summary>Every field of the advert form against the store's rules; false when any fails.</summary>
    private bool CheckAdvert(AdvertForm form)
    {
        Fields.Add("title", StoreRules.CheckTitle(form.Title));
        Fields.Add("package", StoreRules.CheckPackageName(form.PackageName));
        Fields.Add("iosid", StoreRules.CheckIosId(form.IosId));
        Fields.Add("video", form.VideoName.Length == 0 ? "choose a video (upload one first)" : StoreRules.CheckVideoName(form.VideoName));
        return !Fields.Any;
    }

    private string Here(string done) =>
        ConsoleSetup.Root + "/houseads?" + (Game is null ? "" : "game=" + Uri.EscapeDataString(Game) + "&") + "done=" + done;

    private async Task<bool> Load(string? game)
    {
        if (!string.IsNullOrEmpty(game))
        {
            if (await store.FindGame(game) is null)
                return false;
            Game = game;
        }
        var tabs = new List<GameTab>();
        foreach (GameRecord g in await store.Games())
            tabs.Add(new GameTab(g.PackageName, (await store.Catalogue(CatalogueScope.Of(g.PackageName))).Count > 0));
        Tabs = tabs;
        Version = (await store.LastChanges()).VersionOf(ChangeSubject.Catalogue(Scope));
        Records = await store.Catalogue(Scope);
        HasOwnList = Game is not null && Records.Count > 0;
        if (Game is not null && !HasOwnList)
            Records = await store.CatalogueFor(Game);
        Videos = await store.Videos();
        if (Form.VideoName.Length == 0 && Videos.Count > 0)
            Form = Form with { VideoName = Videos[0].VideoName };
        return true;
    }

    public static string Size(long bytes) => bytes switch
    {
        >= 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024):0.#} MB"),
        >= 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };
}
