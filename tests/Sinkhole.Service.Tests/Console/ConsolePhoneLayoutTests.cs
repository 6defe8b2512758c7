/*
 * Loads the console's pages in Chromium at phone width and lets script in the page measure whether
 * anything spills out. The test looks at the sign-in page while still signed out, then signs in,
 * fills the store and hands each address to Check. Check takes the picture and then measures the
 * page, its cards and its top band in turn. The first failed measurement ends the whole run, so
 * later pages are not visited.
 */
using Microsoft.Playwright;
using Sinkhole.Service.Store;
using static Sinkhole.Service.Tests.Console.ConsoleSession;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// Every console page at a phone's width (390 CSS pixels): nothing wider than the screen, the navigation inside its
/// band, every table inside its card. Pictures as in <see cref="ConsoleScreenshots"/> ("phone-" + the page).
/// </summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class ConsolePhoneLayoutTests(ChromiumBrowser chromium)
{
    private const int Width = 390;

    [Fact]
    public async Task EveryPage_FitsAPhonesWidth()
    {
        using var shots = new ScreenshotFolder();
        string folder = shots.Path;
        await using ConsoleSession s = await Start(chromium.Browser);
        // ConsoleSession opens at 1280 by 900, so the size has to change before the first page is
        // measured.
        await s.Page.SetViewportSizeAsync(Width, 844);
        await Check(s, folder, "console/signin", "signin");
        await s.SignIn(Admin, AdminPassword);
        // Written straight to the store so that the pages have rows to lay out; an empty table
        // would prove little about width.
        await s.Store.SetGamePriorities("io.sinkhole.marbledrift", new Priorities(10, 4, 0), Editor);
        await s.Store.AddHouseAd(CatalogueScope.Of("io.sinkhole.marbledrift"), new HouseAd(0, "Tile Tumble", "io.sinkhole.tiletumble", "", "tile_tumble.mp4"), Editor);
        await ConsoleScreenshots.ShareStages(s.Store);
        foreach ((string page, string name) in new[]
                 {
                     ("console/games", "games"), ("console/houseads", "house-adverts"), ("console/houseads?game=io.sinkhole.marbledrift", "house-adverts-game"),
                     ("console/device?appid=io.sinkhole.game", "device"), ("console/history", "history"), ("console/operators", "operators"),
                     ("console/password", "password"), ("console/remove?game=io.sinkhole.marbledrift", "remove"), ("console/stages", "stages"),
                 })
            await Check(s, folder, page, name);
    }

    /// <summary>
    /// The address is resolved against the context's BaseURL. The page must have a header.top
    /// element, or the last script throws instead of returning a list.
    /// </summary>
    private static async Task Check(ConsoleSession s, string folder, string page, string name)
    {
        await s.Page.GotoAsync(page);
        // Taken before the assertions, so a page that fails them has been pictured already.
        await s.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "phone-" + name + ".png"), FullPage = true });
        int pageWidth = await s.Page.EvaluateAsync<int>("() => document.documentElement.scrollWidth");
        Assert.True(pageWidth <= Width, $"{page} is {pageWidth} px wide");
        // A box that clips or scrolls its content does not widen the page, so the boxes are
        // measured separately. Both widths are whole pixels and one pixel of rounding is allowed:
        // content of 301 in a box of 300 passes, 302 fails.
        string[] overflowing = await s.Page.EvaluateAsync<string[]>("""
            () => [...document.querySelectorAll('.card, header.top .bar, main')]
                .filter(e => e.scrollWidth > e.clientWidth + 1)
                .map(e => (e.getAttribute('aria-labelledby') || e.className || e.tagName) + ': ' + e.scrollWidth + ' > ' + e.clientWidth)
            """);
        Assert.True(overflowing.Length == 0, $"{page}: {string.Join("; ", overflowing)}");
        // Rectangles come in fractions of a pixel, hence the half pixel of slack. A link that
        // wraps below the band fails as well as one that sticks out sideways.
        string[] outside = await s.Page.EvaluateAsync<string[]>("""
            () => { const band = document.querySelector('header.top').getBoundingClientRect();
                    return [...document.querySelectorAll('header.top a, header.top button')]
                        .filter(e => { const r = e.getBoundingClientRect(); return r.right > band.right + 0.5 || r.bottom > band.bottom + 0.5 || r.left < band.left - 0.5; })
                        .map(e => e.textContent.trim()); }
            """);
        Assert.True(outside.Length == 0, $"{page}: outside the top band: {string.Join(", ", outside)}");
    }
}
