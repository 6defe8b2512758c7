using Microsoft.Playwright;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// Debian's chromium, driven by Playwright (no browser download: the package's driver, the system's browser),
/// launched once for all the console's browser tests.
/// </summary>
public sealed class ChromiumBrowser : IAsyncLifetime
{
    public const string Executable = "/usr/bin/chromium";

    private IPlaywright? _playwright;

    public IBrowser Browser { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Assert.True(File.Exists(Executable), $"the browser tests drive Debian's chromium at {Executable} (scripts/test.sh installs it)");
        // A machine busy with other work is slow to load a page; waiting longer costs nothing when it is quick.
        Assertions.SetDefaultExpectTimeout(60_000);
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Executable,
            Headless = true,
            // Containers and CI machines run the browser as root, without a user namespace for its sandbox.
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--autoplay-policy=no-user-gesture-required"],
        });
    }

    public async Task DisposeAsync()
    {
        await Browser.CloseAsync();
        _playwright?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class ConsoleBrowserCollection : ICollectionFixture<ChromiumBrowser>
{
    public const string Name = "console in a browser";
}
