/*
 * Drives the rate dialog as a player would, with pointer taps through the game loop and no window.
 * Each test shows the dialog with RateDialog.Show, runs a frame so that it is laid out, then uses
 * Tap to press a button by name and checks the dialog's static state, the log or the opener. The
 * last two tests add other canvases to check who receives a press when they overlap. The
 * constructor resets the process-wide state and installs the pointer source that Tap feeds.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Native;

/// <summary>The desktop rate dialog: its texts and colours, the stars, its buttons, and the pointer kept from what is below.</summary>
public sealed class RateDialogTests
{
    /// <summary>
    /// Starts with an empty script: the only presses are those Tap adds while a test runs.
    /// </summary>
    private readonly ScriptedPointerSource _pointer = new([]);

    public RateDialogTests()
    {
        ProcessState.Reset();
        GameHost.InstallHeadlessSystems(_pointer);
    }

    /// <summary>
    /// The background is empty by default, which is allowed: the dialog then uses its own colour.
    /// </summary>
    private static RatePopupTexts Texts(string titleColor = "#000000", string background = "", string star = "#000000") =>
        new("Rate Us", titleColor, "Would you rate it?", "#000000", "Rate Now", "#000000", "No thanks", "#686868", star, background);

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Presses the centre of the button on the window instead of raising OnClick, so anything lying
    /// on top takes the press. The three frames give the press, the release and the click time to
    /// pass through the loop.
    /// </summary>
    private void Tap(string name)
    {
        Button? b = Widgets.FindVisibleButton(name);
        Assert.True(b is not null, $"no visible '{name}'");
        _pointer.Tap(Widgets.CentreInWindow(b!));
        Step(3);
    }

    /// <summary>
    /// Looks the text up by its path in the scene, so renaming a node of the dialog makes this
    /// throw rather than return null.
    /// </summary>
    private static string TextOf(string path) =>
        Objects.Roots.First(r => r.Name == "RateDialog").Find("Dialog/" + path)!.GetComponent<Text>()!.Content;

    [Fact]
    public void The_ten_texts_stand_in_their_places_in_their_colours()
    {
        RateDialog.Show(Texts(titleColor: "#FF0000"));
        Step();
        Assert.Equal("Rate Us", TextOf("Card/Title"));
        Assert.Equal("Would you rate it?", TextOf("Card/Message"));
        Assert.Equal("Rate Now", TextOf("Card/RateNow/Label"));
        Assert.Equal("No thanks", TextOf("Card/NoThanks/Label"));
        Assert.Equal(new Color(1f, 0f, 0f), RateDialog.Colors.Title);
        Assert.Equal(Color.FromBytes(0x68, 0x68, 0x68), RateDialog.Colors.Negative);
        Assert.Equal(Color.Black, RateDialog.Colors.Star);
        for (int i = 1; i <= 5; i++)
            Assert.True(Widgets.FindVisibleButton("Star" + i) is not null);
    }

    [Theory]
    [InlineData("", LogLevel.Info)]
    [InlineData("#12345", LogLevel.Warning)]
    [InlineData("000000", LogLevel.Warning)]
    [InlineData("#GG0000", LogLevel.Warning)]
    [InlineData("#00000000FF", LogLevel.Warning)]
    public void An_empty_or_malformed_colour_takes_the_dialogs_own_with_a_log_line(string text, LogLevel level)
    {
        using var log = new LogCapture();
        // Texts leaves the background empty by default, so a valid one is passed here to keep the
        // star as the only colour that needs replacing.
        RateDialog.Show(Texts(star: text, background: "#FFFFFF"));
        Assert.Equal(RateDialog.DefaultStar, RateDialog.Colors.Star);
        var colourLines = log.Lines.Where(l => l.Message.Contains("colour", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(colourLines);
        Assert.Equal(level, line.Level);
        Assert.Contains("star colour", line.Message);
    }

    [Fact]
    public void Pressing_a_star_lights_it_and_the_ones_before()
    {
        RateDialog.Show(Texts());
        Step();
        Tap("Star3");
        Assert.Equal(3, RateDialog.SelectedStars);
        // A tap sets the count instead of adding to it: going from the third star to the first
        // lowers it from 3 to 1. Choosing stars does not close the dialog.
        Tap("Star1");
        Assert.Equal(1, RateDialog.SelectedStars);
        Assert.True(RateDialog.IsOpen);
    }

    // Rate Now opens the app's store page, as the phone's plugin does; No thanks opens nothing.
    [Theory]
    [InlineData("RateNow", "pressed", "market://details?id=io.sinkhole.game")]
    [InlineData("NoThanks", "declined", null)]
    public void Either_button_closes_the_dialog_and_says_so_in_the_log(string button, string logged, string? opens)
    {
        var opener = new FakeUrlOpener();
        Facilities.UrlOpener = opener;
        // The identifier is static and ends up in the store link, so the finally block puts it
        // back even when an assertion fails.
        string previous = AppPackage.Identifier;
        AppPackage.Identifier = "io.sinkhole.game";
        try
        {
            using var log = new LogCapture();
            RateDialog.Show(Texts());
            Step();
            Tap(button);
            Assert.False(RateDialog.IsOpen);
            Assert.True(log.Any(LogLevel.Info, logged));
            Assert.Empty(log.Problems);
            // Rate Now asks for exactly one link, and No thanks for none.
            Assert.Equal(opens is null ? [] : [opens], opener.Asked);
        }
        finally
        {
            AppPackage.Identifier = previous;
        }
    }

    [Fact]
    public void The_dialog_stands_above_an_advert_that_covers_the_window()
    {
        var advert = new SceneObject("Advert");
        advert.AddComponent<RectTransform>();
        advert.AddComponent<Canvas>(c =>
        {
            // Uses the real advert's sort order, so raising that above the dialog's would fail
            // this test.
            c.SortOrder = Sinkhole.Platform.Ads.AdvertView.SortOrder;
            c.Modal = true;
        });
        Widgets.Backdrop(advert.Transform, "Veil", Color.Black);
        RateDialog.Show(Texts());
        Step();
        Tap("NoThanks");
        Assert.False(RateDialog.IsOpen);
    }

    [Fact]
    public void While_up_the_dialog_takes_every_press_meant_for_what_is_below()
    {
        var canvas = new SceneObject("Game UI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>(c => c.SortOrder = 20);
        LabelButton below = Widgets.Button(canvas.Transform, "Below", new Vector2(0f, -380f), new Vector2(300f, 80f), new ButtonStyle(Color.White, Color.Black), "Below");
        int clicks = 0;
        below.Button.OnClick.AddListener(() => clicks++);
        Step();
        // A first click with nothing on top shows that the button works, so the unchanged count
        // later is due to the dialog.
        Tap("Below");
        Assert.Equal(1, clicks);

        RateDialog.Show(Texts());
        Step();
        // Tap still finds the button, since being covered does not make it invisible to the
        // search, but the press goes to the dialog and the count stays at 1.
        Tap("Below");
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.IsPointerOverGameObject(), "the veil covers the whole window");

        // Once the dialog is closed, the same tap reaches the button again.
        Tap("NoThanks");
        Tap("Below");
        Assert.Equal(2, clicks);
    }
}
