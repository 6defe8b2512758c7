/*
 * Drives the console's Reports page in Chromium, once as a viewer and once as an editor, and
 * checks what it shows against other sources: the CSV, the stores and the reply a game gets. Each
 * test starts a ConsoleSession of its own, which holds the running service and the browser page,
 * on the shared browser. StoreAWeekOfPlay writes statistics straight into the store and has to run
 * before the report is opened. Ads asks the ad endpoint over HTTP, so the editor's test sees
 * whether a change made in the form reaches the players.
 */
using Microsoft.Playwright;
using Sinkhole.Service.Store;
using Sinkhole.Service.Telemetry;
using Sinkhole.Service.Tests.Telemetry;
using Sinkhole.Telemetry;
using static Microsoft.Playwright.Assertions;
using static Sinkhole.Service.Tests.Console.ConsoleSession;

namespace Sinkhole.Service.Tests.Console;

/// <summary>The Reports page and its experiment form, in a real browser, over statistics stored as games send them.</summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class ReportsPageTests(ChromiumBrowser chromium)
{
    /// <summary>A week of play of 40 players up to today, in both variants (buckets below 50 in B).</summary>
    public static async Task<List<StatBatch>> StoreAWeekOfPlay(ConsoleSession s)
    {
        // Midnight UTC six days ago: with seven days of play the last one is today, so the week
        // moves with the calendar.
        DateTimeOffset start = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero).AddDays(-6);
        List<StatBatch> batches = StatBatches.Played(seed: 21, installs: 40, start, days: 7);
        // The batches skip the service's HTTP endpoint, so the variant stored beside each one is
        // worked out here, with half of the buckets in B.
        await s.Service.Stats.Store.Append([.. batches.Select(b => new AcceptedBatch(b, Buckets.VariantOf(b.Bucket, 50)))]);
        return batches;
    }

    [Fact]
    public async Task TheReportsPage_ChartsTheLevels_WithTheirNumbersInATable_AndTheCsvSaysTheSame()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        var refusedByPolicy = new List<string>();
        // Subscribed before the first navigation that the test makes, so a refusal on the sign-in
        // page counts as well; the list is checked at the very end.
        s.Page.Console += (_, message) =>
        {
            if (message.Text.Contains("Content Security Policy", StringComparison.Ordinal))
                refusedByPolicy.Add(message.Text);
        };
        await StoreAWeekOfPlay(s);
        await s.SignIn(Viewer, ViewerPassword);

        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Reports" }).ClickAsync();
        ILocator funnel = s.Page.GetByRole(AriaRole.Region, new() { Name = "Level funnel" });
        await Expect(funnel.Locator("figure svg")).ToBeVisibleAsync();
        // An SVG can be visible and still be squeezed to a sliver, so its laid-out width is
        // checked too.
        Assert.True((await funnel.Locator("figure svg").BoundingBoxAsync())!.Width > 300);
        ILocator levels = funnel.GetByRole(AriaRole.Table, new() { Name = "Levels" });
        // Row 0 is the header, so Nth(1) is the first level.
        await Expect(levels.GetByRole(AriaRole.Row).Nth(1).GetByRole(AriaRole.Cell).First).ToHaveTextAsync("1");

        // The CSV of the same report, from the link under the table.
        string href = (await funnel.GetByRole(AriaRole.Link, new() { Name = "levels.csv" }).GetAttributeAsync("href"))!;
        // The page's APIRequest shares the cookies of the browser context, so the CSV is fetched
        // as the signed-in viewer.
        IAPIResponse csv = await s.Page.APIRequest.GetAsync(href);
        string text = await csv.TextAsync();
        Assert.Equal(200, csv.Status);
        // The 40 is the number of installs stored above: all of them count as players of level 1.
        Assert.StartsWith("level,players,started,won,lost\n1,40,", text, StringComparison.Ordinal);
        // The CSV has five columns, so the first five cells are joined with commas and must equal
        // its second line to the character; a thousands separator in the table or a carriage
        // return in the file would fail here.
        string firstRow = string.Join(",", (await levels.GetByRole(AriaRole.Row).Nth(1).GetByRole(AriaRole.Cell).AllInnerTextsAsync()).Take(5));
        Assert.Equal(firstRow, text.Split('\n')[1]);

        // Both variants, side by side, and what the test says of them.
        ILocator experiment = s.Page.GetByRole(AriaRole.Region, new() { Name = "Experiment" });
        // Three rows are the header, A and B.
        await Expect(experiment.GetByRole(AriaRole.Table, new() { Name = "Variants side by side" }).GetByRole(AriaRole.Row)).ToHaveCountAsync(3);
        await Expect(experiment.GetByText("Win rate: The difference is")).ToBeVisibleAsync();
        // A viewer reads the reports but gets no experiment form.
        await Expect(s.Page.GetByRole(AriaRole.Form, new() { Name = "Start an experiment" })).ToHaveCountAsync(0);

        // A range without play says so.
        await s.Page.GetByLabel("From").FillAsync("2020-01-01");
        await s.Page.GetByLabel("To").FillAsync("2020-01-31");
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Show" }).ClickAsync();
        await Expect(s.Page.GetByText("No statistics of io.sinkhole.game from 2020-01-01 to 2020-01-31.")).ToBeVisibleAsync();
        Assert.Empty(refusedByPolicy);
    }

    [Fact]
    public async Task AnEditor_StartsAnExperiment_TheBucketsGetTheirVariant_AndEndingItKeepsOne()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        await s.Page.GotoAsync("console/reports?game=" + SampleGame);
        ILocator form = s.Page.GetByRole(AriaRole.Form, new() { Name = "Start an experiment" });

        // 100 is just above the allowed range of 1 to 99.
        await form.GetByLabel("Share of players in B (%)").FillAsync("100");
        await form.GetByRole(AriaRole.Button, new() { Name = "Start the experiment" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("The share of B must be a whole number from 1 to 99 percent.");
        // The alert alone would not prove that nothing was written, so the store is asked as well.
        Assert.Null(await s.Store.FindExperiment(SampleGame));

        // A locator is looked up anew at each use, so the same variable still finds the form after
        // the refused attempt.
        await form.GetByLabel("Share of players in B (%)").FillAsync("30");
        await form.GetByLabel("B: adspriority").FillAsync("1");
        await form.GetByRole(AriaRole.Button, new() { Name = "Start the experiment" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Started the experiment of io.sinkhole.game: B goes to 30% of the players from their next launch.");
        // With 30% in B, buckets 0 to 29 are B: bucket 0 gets the 1 typed into the form, bucket 30
        // is the first of A and keeps 2, and a game that sends no bucket keeps 2 as well.
        Assert.Equal(1, await Ads(s, 0));
        Assert.Equal(2, await Ads(s, 30));
        Assert.Equal(2, await Ads(s, null));

        await s.Page.GetByRole(AriaRole.Button, new() { Name = "End, keep A for everyone" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("every player gets A's priorities");
        // Bucket 0 was in B a moment ago, so its return to 2 shows that the experiment is over.
        Assert.Equal(2, await Ads(s, 0));
        IReadOnlyList<Change> history = await s.Store.History(2);
        // The newest change comes first, and the null new value below marks it as the end of the
        // experiment, not its start.
        Assert.Equal(("experiment:" + SampleGame, Editor), (history[0].Subject, history[0].Who));
        Assert.Null(history[0].NewValue);

        // The retention of raw events is set on the same page.
        ILocator retention = s.Page.GetByRole(AriaRole.Form, new() { Name = "Retention" });
        await retention.GetByLabel("Keep raw events for (days)").FillAsync("0");
        await retention.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Raw events are kept for a whole number of days from 1 to 3650.");
        await s.Page.GetByRole(AriaRole.Form, new() { Name = "Retention" }).GetByLabel("Keep raw events for (days)").FillAsync("30");
        await s.Page.GetByRole(AriaRole.Form, new() { Name = "Retention" }).GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Raw events are now kept for 30 days.");
        Assert.Equal(30, await s.Service.Stats.Store.RetentionDays());
    }

    /// <summary>
    /// Returns the adspriority of the first entry in the reply's JSON array; a null bucket leaves
    /// the parameter out of the query. An error status or a missing property throws and so fails
    /// the test.
    /// </summary>
    private static async Task<int> Ads(ConsoleSession s, int? bucket)
    {
        string query = bucket is int b ? "&bucket=" + b : "";
        string body = await s.Service.Client.GetStringAsync(s.Service.BaseAddress + "ManageAds/Services/ManageAds.php?appid=" + SampleGame + query);
        return System.Text.Json.JsonDocument.Parse(body).RootElement[0].GetProperty("adspriority").GetInt32();
    }
}
