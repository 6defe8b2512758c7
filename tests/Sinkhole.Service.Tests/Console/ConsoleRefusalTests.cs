/*
 * Drives the console into requests it must turn down, then reads the store or the game's endpoint
 * to see that nothing changed. Each test opens its own ConsoleSession, with its own data and
 * clock, so no state passes from one test to the next. A refusal shows either as a status code or
 * as an alert inside the form that was sent. Where the page itself offers no way to send a
 * request, Page.APIRequest posts it with the browser's cookies. The sample game's priorities (3,
 * 2, 5) are the baseline that has to survive.
 */
using Microsoft.Playwright;
using Sinkhole.Service.Store;
using static Microsoft.Playwright.Assertions;
using static Sinkhole.Service.Tests.Console.ConsoleSession;

namespace Sinkhole.Service.Tests.Console;

/// <summary>What the console refuses, and that a refusal changes nothing the game reads.</summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class ConsoleRefusalTests(ChromiumBrowser chromium)
{
    [Fact]
    public async Task Viewer_SeesTheValues_ButCannotChangeThem_EvenWithAFormOfTheirOwn()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Viewer, ViewerPassword);
        await Expect(s.Page.GetByText("viewer", new() { Exact = true })).ToBeVisibleAsync();
        ILocator form = s.GameForm(SampleGame);
        await Expect(form.GetByLabel("adspriority", new() { Exact = true })).ToHaveValueAsync("2");
        await Expect(form.GetByLabel("adspriority", new() { Exact = true })).Not.ToBeEditableAsync();
        // CountAsync answers at once and does not wait as Expect does, so it follows expectations
        // that have already found the form.
        Assert.Equal(0, await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).CountAsync());
        await s.Page.GotoAsync("console/houseads");
        Assert.Equal(0, await s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" }).CountAsync());
        Assert.Equal(0, await s.Page.GetByRole(AriaRole.Button, new() { Name = "Undo" }).CountAsync());

        // The post an editor's form would send, with the viewer's own valid token and cookies.
        string token = await s.Page.Locator("input[name=__RequestVerificationToken]").First.InputValueAsync();
        // APIRequest shares the browser context's cookies, so this post belongs to the viewer's
        // session. With token and session both valid, the 403 can only come from the role.
        // MaxRedirects = 0 keeps the first answer, where a followed redirect would hide its
        // status.
        IAPIResponse reply = await s.Page.APIRequest.PostAsync("console/games?handler=Save", new()
        {
            Form = Form(s.Page, ("game", SampleGame), ("ratepriority", "3"), ("adspriority", "1"), ("zorvadspriority", "5"), ("__RequestVerificationToken", token)),
            MaxRedirects = 0,
        });
        Assert.Equal(403, reply.Status);
        Assert.Contains("can look at the console but not change it", await reply.TextAsync());
        // The post asked for adspriority 1, so a save that slipped through would read (3, 1, 5)
        // here.
        Assert.Equal((3, 2, 5), await s.EndpointPriorities(SampleGame));
    }

    [Fact]
    public async Task IdleSession_Expires_AndSoDoesABusyOneAfterTwelveHours()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        // Together with the 31 minutes below this brackets the idle limit: a gap of 29 minutes
        // keeps the session, a gap of 31 ends it.
        s.Clock.Advance(TimeSpan.FromMinutes(29));
        await s.Page.GotoAsync("console/history");
        Assert.EndsWith("/console/history", s.Page.Url);

        s.Clock.Advance(TimeSpan.FromMinutes(31));
        await s.Page.GotoAsync("console/history");
        Assert.Contains("/console/signin", s.Page.Url);
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Your session has ended. Sign in again to go on.");

        // Signing in again goes back where the operator was; a request every 20 minutes keeps it up to 12 hours.
        await s.SignIn(Editor, EditorPassword);
        Assert.EndsWith("/console/history", s.Page.Url);
        // 36 steps of 20 minutes make 720 minutes, so the last request in the loop comes exactly
        // 12 hours after the sign-in and still gets through.
        for (int i = 0; i < 36; i++)
        {
            s.Clock.Advance(TimeSpan.FromMinutes(20));
            await s.Page.GotoAsync("console/games");
            Assert.EndsWith("/console/games", s.Page.Url);
        }
        // Only 20 minutes idle, as in the loop, but 12 hours and 20 minutes after the sign-in, so
        // it is the session's total age that ends it.
        s.Clock.Advance(TimeSpan.FromMinutes(20));
        await s.Page.GotoAsync("console/games");
        Assert.Contains("/console/signin", s.Page.Url);
    }

    [Fact]
    public async Task FormWithoutItsAntiforgeryToken_IsRefused_AndChangesNothing()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        ILocator form = s.GameForm(SampleGame);
        // Only the hidden field goes; the form is otherwise sent by the browser as usual, with the
        // session's cookies.
        await form.EvaluateAsync("f => f.querySelector('input[name=__RequestVerificationToken]').remove()");
        await form.GetByLabel("adspriority", new() { Exact = true }).FillAsync("1");
        // The click runs inside the wait so that its answer cannot be missed, and the filter skips
        // the GET requests the page makes.
        IResponse reply = await s.Page.RunAndWaitForResponseAsync(
            () => form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync(), r => r.Request.Method == "POST");
        Assert.Equal(400, reply.Status);
        await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = "The form could not be sent" })).ToBeVisibleAsync();
        Assert.Equal((3, 2, 5), await s.EndpointPriorities(SampleGame));

        // Nor does a post from outside the page (no token, the session's cookies).
        IAPIResponse forged = await s.Page.APIRequest.PostAsync("console/history?handler=Undo", new() { Form = Form(s.Page, ("id", "1")), MaxRedirects = 0 });
        Assert.Equal(400, forged.Status);
    }

    [Fact]
    public async Task SixthSignInAttempt_InARow_IsRefused_EvenWithTheRightPassword()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        // A failed sign-in leaves the browser on the sign-in page, so the next round fills in the
        // same form again.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(401, await s.SignIn(Editor, "not-the-password"));
            await Expect(s.Page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Wrong name or password.");
        }
        // The right password gets 429 and not a redirect, so the count of failures outweighs a
        // correct password.
        Assert.Equal(429, await s.SignIn(Editor, EditorPassword));
        await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = "Too many sign-in attempts" })).ToBeVisibleAsync();
        // Asking for a page shows that the refused attempt did not open a session either.
        await s.Page.GotoAsync("console/games");
        Assert.Contains("/console/signin", s.Page.Url);
    }

    [Fact]
    public async Task ValuesTheGameWouldRefuse_AreRefusedOnTheForm_AndNothingIsStored()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        // One above the range, one below it, a fraction and an empty field.
        foreach ((string member, string value) in new[] { ("adspriority", "11"), ("ratepriority", "-1"), ("zorvadspriority", "2.5"), ("adspriority", "") })
        {
            // Loading the page afresh puts the stored values back, so each round has just one
            // wrong field.
            await s.Page.GotoAsync("console/games");
            ILocator form = s.GameForm(SampleGame);
            await form.GetByLabel(member, new() { Exact = true }).FillAsync(value);
            await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
            await Expect(s.GameForm(SampleGame).GetByRole(AriaRole.Alert)).ToHaveTextAsync($"{member} must be a whole number from 0 to 10.");
            // What was typed must still stand in the field beside the alert, so that the operator
            // can correct it.
            await Expect(s.GameForm(SampleGame).GetByLabel(member, new() { Exact = true })).ToHaveValueAsync(value == "2.5" ? "2.5" : value);
        }
        Assert.Equal((3, 2, 5), await s.EndpointPriorities(SampleGame));

        // An empty part between dots, a part starting with a digit, a character outside the
        // allowed set, and nothing at all. No reload is needed, because the answer to a refused
        // form holds the form again.
        foreach (string name in new[] { "io..broken", "1st.game", "io.sinkhole.game!", "" })
        {
            ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a game" });
            await add.GetByLabel("Package name").FillAsync(name);
            await add.GetByRole(AriaRole.Button, new() { Name = "Add game" }).ClickAsync();
            await Expect(s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a game" }).GetByRole(AriaRole.Alert)).ToContainTextAsync("package name is");
        }
        // The sample game is still the only one in the store.
        Assert.Single(await s.Store.Games());

        await s.Page.GotoAsync("console/houseads");
        // Each row has a single fault, so the alert can be traced to it: a control character, a
        // title one character over 200, a store address in place of a package name, and a letter
        // outside ASCII.
        foreach ((string title, string package, string expected) in new[]
                 {
                     ("Bell\u0007Game", "io.sinkhole.bell", "may not hold control"),
                     (new string('x', 201), "io.sinkhole.long", "at most 200 characters"),
                     ("Fine Title", "market://details?id=io.x", "package name is"),
                     ("Fine Title", "io.sinkhole.café", "package name is"),
                 })
        {
            ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
            await add.GetByLabel("Title").FillAsync(title);
            await add.GetByLabel("Store package name").FillAsync(package);
            await add.GetByRole(AriaRole.Button, new() { Name = "Add advert" }).ClickAsync();
            await Expect(s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" }).GetByRole(AriaRole.Alert)).ToContainTextAsync(expected);
        }
        // Three is what the sample catalogue starts with, and the loop below counts on from it.
        Assert.Equal(3, (await s.Store.Catalogue(CatalogueScope.StudioWide)).Count);

        // A catalogue of 50 takes no 51st.
        for (int i = 3; i < 50; i++)
        {
            // Filled through the store, since the console would refuse a one-byte clip as no
            // video. Running i from 3 to 49 adds 47 adverts to the 3 there are, which makes 50.
            // Each clip goes in before the advert that names it.
            using var bytes = new MemoryStream([(byte)i]);
            await s.Store.AddVideo($"clip{i}.mp4", bytes, "test");
            await s.Store.AddHouseAd(CatalogueScope.StudioWide, new HouseAd(0, $"Game {i}", $"io.sinkhole.g{i}", "", $"clip{i}.mp4"), "test");
        }
        await s.Page.GotoAsync("console/houseads");
        ILocator full = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
        await full.GetByLabel("Title").FillAsync("One Too Many");
        await full.GetByLabel("Store package name").FillAsync("io.sinkhole.toomany");
        await full.GetByRole(AriaRole.Button, new() { Name = "Add advert" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" }).GetByRole(AriaRole.Alert)).ToContainTextAsync("at most 50 records");
        // The alert alone would not show that the 51st was left out of the catalogue.
        Assert.Equal(50, (await s.Store.Catalogue(CatalogueScope.StudioWide)).Count);
    }

    [Fact]
    public async Task UploadsTheGameCannotPlay_AreRefusedWithTheReason_AndNothingIsKept()
    {
        // Small, so that the file over the cap can be small too. The other clips have to stay
        // below it, or they would be refused for their size and not for the reason under test.
        const long Cap = 256 * 1024;
        await using ConsoleSession s = await Start(chromium.Browser, o => o.UploadCap = Cap);
        await s.SignIn(Editor, EditorPassword);
        string good = await TestClips.Make("good.mp4");
        string padded = Path.Combine(Path.GetDirectoryName(good)!, "padded.mp4");
        // The 300 KB of zeros exceed the cap of 256 KB by themselves, however small the clip in
        // front of them is.
        await File.WriteAllBytesAsync(padded, [.. await File.ReadAllBytesAsync(good), .. new byte[300 * 1024]]);

        (string File, string Name, string Reason)[] cases =
        [
            (TestClips.NotAVideo("notes.mp4"), "", "not a video the game can play"),
            (await TestClips.Make("wide.mp4", width: 1920, height: 1200), "", "The frame is 1920x1200; at most 1920x1080"),
            (await TestClips.Make("fast.mp4", fps: 120), "", "runs at 120 frames a second; at most 60"),
            (await TestClips.Make("long.mp4", width: 64, height: 64, fps: 1, seconds: 61), "", "61.0 seconds long; at most 60"),
            (await TestClips.Make("old.mp4", codec: "mpeg4"), "", "coded as mpeg4"),
            (padded, "", "at most 256 KB can be uploaded"),
            (good, "../escape.mp4", "video name is a plain file name"),
            (good, "adsData.json", "video name is a plain file name"),
            (good, "marble_drift.mp4", "There is a video called marble_drift.mp4 already"),
        ];
        // The sample content brings videos of its own, marble_drift.mp4 among them, so the count
        // is compared with this one and not with zero.
        int stored = (await s.Store.Videos()).Count;
        // The first six cases leave the name empty, so the file is what gets judged; the last
        // three send the good clip, so only its name can be at fault. The 61 second clip has tiny
        // frames at one a second to keep it under the cap.
        foreach ((string file, string name, string reason) in cases)
        {
            await s.Page.GotoAsync("console/houseads");
            ILocator upload = s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" });
            await upload.GetByLabel("Video file").SetInputFilesAsync(file);
            await upload.GetByLabel("Video name (optional)").FillAsync(name);
            await upload.GetByRole(AriaRole.Button, new() { Name = "Upload and check" }).ClickAsync();
            await Expect(s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" }).GetByRole(AriaRole.Alert)).ToContainTextAsync(reason);
        }
        Assert.Equal(stored, (await s.Store.Videos()).Count);
        // A refused upload must not leave its temporary file anywhere under the data folder.
        Assert.Empty(Directory.EnumerateFiles(s.Service.DataFolder, ".console-upload-*", SearchOption.AllDirectories));
        // This is where ../escape.mp4 would land if the name were joined to the data folder as it
        // stands.
        Assert.False(File.Exists(Path.Combine(s.Service.DataFolder, "..", "escape.mp4")));
    }

    [Fact]
    public async Task AnUploadOneByteOverTheDefaultCapOf32MB_IsRefused_SayingTheCap()
    {
        // Started without options, so the cap is the default one.
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        string good = await TestClips.Make("good.mp4");
        string over = Path.Combine(Path.GetDirectoryName(good)!, "over.mp4");
        byte[] clip = await File.ReadAllBytesAsync(good);
        // The zeros fill the file up to exactly 33,554,433 bytes, one more than 32 MB. The clip
        // comes first and was made with the same settings as the good one above, so size is the
        // fault left to find.
        await File.WriteAllBytesAsync(over, [.. clip, .. new byte[32 * 1024 * 1024 + 1 - clip.Length]]);
        int stored = (await s.Store.Videos()).Count;

        await s.Page.GotoAsync("console/houseads");
        ILocator upload = s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" });
        await upload.GetByLabel("Video file").SetInputFilesAsync(over);
        await upload.GetByRole(AriaRole.Button, new() { Name = "Upload and check" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" }).GetByRole(AriaRole.Alert)).ToContainTextAsync("at most 32 MB can be uploaded");
        Assert.Equal(stored, (await s.Store.Videos()).Count);
        File.Delete(over);
    }

    /// <summary>
    /// Builds the body for posts made through APIRequest. Nothing is added to the given fields, so
    /// a post lacks the antiforgery token unless the caller passes it.
    /// </summary>
    private static IFormData Form(IPage page, params (string Name, string Value)[] fields)
    {
        IFormData form = page.APIRequest.CreateFormData();
        foreach ((string name, string value) in fields)
            form.Set(name, value);
        return form;
    }
}
