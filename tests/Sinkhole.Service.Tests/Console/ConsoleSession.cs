using System.Text.Json;
using Microsoft.Playwright;
using Sinkhole.Service.OperatorConsole;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// A service of its own (fresh data folder with the shipped sample content, a clock the test moves) with an
/// editor and a viewer account, and a browser page on it.
/// </summary>
public sealed class ConsoleSession : IAsyncDisposable
{
    public const string Editor = "edna";
    public const string EditorPassword = "edna-long-password";
    public const string Viewer = "victor";
    public const string ViewerPassword = "victor-long-password";
    public const string Admin = "ada";
    public const string AdminPassword = "ada-long-password";
    public const string SampleGame = "io.sinkhole.game";

    private ConsoleSession(RunningService service, IBrowserContext context, IPage page, ManualClock clock)
    {
        Service = service;
        Context = context;
        Page = page;
        Clock = clock;
    }

    public RunningService Service { get; }

    public IBrowserContext Context { get; }

    public IPage Page { get; }

    public ManualClock Clock { get; }

    public IServiceStore Store => Service.Store;

    public static async Task<ConsoleSession> Start(IBrowser browser, Action<ConsoleOptions>? configure = null, Action<ServiceOptions>? service = null)
    {
        var clock = new ManualClock();
        RunningService running = await RunningService.Start(o =>
        {
            o.OperatorConsole = new ConsoleOptions { Clock = clock };
            configure?.Invoke(o.OperatorConsole);
            service?.Invoke(o);
        });
        return await Open(browser, running, clock);
    }

    private static async Task<ConsoleSession> Open(IBrowser browser, RunningService service, ManualClock clock)
    {
        await service.Store.AddOperator(Editor, OperatorRole.Editor, EditorPassword, "test");
        await service.Store.AddOperator(Viewer, OperatorRole.Viewer, ViewerPassword, "test");
        await service.Store.AddOperator(Admin, OperatorRole.Admin, AdminPassword, "test");
        IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = service.BaseAddress,
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
        });
        // Generous: on a machine busy with other builds a sign-in (its password hash) and a page can take many seconds.
        context.SetDefaultTimeout(60_000);
        IPage page = await context.NewPageAsync();
        return new ConsoleSession(service, context, page, clock);
    }

    /// <summary>Signs in through the form, as a person would; answers the page's status code.</summary>
    public async Task<int> SignIn(string name, string password)
    {
        if (!Page.Url.Contains("/console/signin", StringComparison.Ordinal))
            await Page.GotoAsync("console/");
        await Page.GetByLabel("Name").FillAsync(name);
        await Page.GetByLabel("Password").FillAsync(password);
        IResponse reply = await Page.RunAndWaitForResponseAsync(
            () => Page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync(),
            r => r.Request.Method == "POST");
        // Signed in: the answer sends the browser on, and the page it lands on is what comes next.
        if (reply.Status == 302)
            await Page.WaitForURLAsync(url => !url.Contains("/console/signin", StringComparison.Ordinal));
        return reply.Status;
    }

    public async Task SignOut()
    {
        await Page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        await Page.WaitForURLAsync("**/console/signin");
    }

    /// <summary>The three priorities the game's endpoint answers for <paramref name="appid"/> now.</summary>
    public async Task<(int Rate, int Ads, int Zorv)> EndpointPriorities(string appid)
    {
        string body = await Service.Client.GetStringAsync(Service.BaseAddress + "ManageAds/Services/ManageAds.php?appid=" + Uri.EscapeDataString(appid));
        JsonElement record = JsonDocument.Parse(body).RootElement[0];
        return (record.GetProperty("ratepriority").GetInt32(), record.GetProperty("adspriority").GetInt32(), record.GetProperty("zorvadspriority").GetInt32());
    }

    /// <summary>The form of one game's priorities on the Games page.</summary>
    public ILocator GameForm(string game) => Page.GetByRole(AriaRole.Form, new() { Name = "Priorities of " + game });

    public async ValueTask DisposeAsync()
    {
        await Context.CloseAsync();
        await Service.DisposeAsync();
    }
}
