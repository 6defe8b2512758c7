using System.Text.Json;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>
/// The title's 3.5 s count before the game stands still while the pointer rests on one of its buttons or one of
/// its menus is open, and goes on from where it stood afterwards. Headless, in a 540 x 960 window's pixels.
/// </summary>
public sealed class TitleCountdownTests : IDisposable
{
    // "My stages" sits at the bottom, right of the middle.
    private const string OverMyStages = "386 870";
    private const string OverNothing = "270 300";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-title-count-" + Guid.NewGuid().ToString("N"));

    public TitleCountdownTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private double GameOpensAt(string script)
    {
        string path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script);
        (int code, string output) = GameRun.Run(["--headless", "--events", "--no-ads", "--data-dir", Path.Combine(_dir, "data"), "--script", path, "--frames", "660"]);
        Assert.Equal(0, code);
        JsonElement game = Assert.Single(GameRun.Split(output).Events,
            e => e.GetProperty("event").GetString() == "sceneLoaded" && e.GetProperty("scene").GetString() == "Game");
        return game.GetProperty("time").GetDouble();
    }

    [Theory]
    [InlineData("# untouched\n", 3.52)]
    [InlineData("1.00 move " + OverNothing + "\n6.00 move 270 320\n", 3.52)]
    // 1 s counted, held for 5 s, then the 2.5 s left.
    [InlineData("1.00 move " + OverMyStages + "\n6.00 move " + OverNothing + "\n", 8.52)]
    public void The_count_stands_still_while_the_pointer_rests_on_a_title_button(string script, double opens)
    {
        Assert.Equal(opens, GameOpensAt(script), 1);
    }

    [Fact]
    public void An_open_menu_holds_the_count_and_closing_it_lets_the_rest_run()
    {
        // Opened at 0.5 s (the press and the pointer on the button hold it from 0.5 s), closed at 4.0 s with the
        // pointer left on the list's Back button, which goes with the list: 3.0 s still to count.
        double opens = GameOpensAt("0.50 click MyStagesBtn\n4.00 click MyStagesBackBtn\n");
        Assert.Equal(7.0, opens, 1);
    }
}
