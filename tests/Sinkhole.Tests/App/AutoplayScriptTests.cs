/*
 * Starts the game with its built-in player and a script file side by side, and checks which script
 * lines act and which stop the start. A test writes its script with Script, turns it into a
 * command line with Args, and judges the run by exit code, event order, picture file or standard
 * error. xUnit builds a new instance for each test, so the constructor sets the static resource
 * root and creates the work folder before a run, and Dispose removes the folder afterwards.
 */
using Sinkhole.App;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary><c>--autoplay</c> with <c>--script</c>: the built-in player has the pointer, the script's command lines act at their times.</summary>
public sealed class AutoplayScriptTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "sinkhole-autoscript-" + Guid.NewGuid().ToString("N"));

    public AutoplayScriptTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_work);
    }

    public void Dispose()
    {
        try
        {
            // An IOException here is swallowed so that a leftover folder doesn't fail a test;
            // other exception types still surface.
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Script(string text)
    {
        // The name is fixed, so a second call within one test would overwrite the first script.
        string path = Path.Combine(_work, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private string[] Args(string script, params string[] extra) =>
        ["--autoplay", "--script", script, "--skip-title", "--no-ads", "--events", "--data-dir", Path.Combine(_work, "data"), .. extra];

    [Fact]
    public void Escape_from_the_script_pauses_the_players_run_which_is_won_after_resuming()
    {
        string script = Script("""
            2.0 key down ESCAPE
            2.1 key up ESCAPE
            4.0 key down ESCAPE
            4.1 key up ESCAPE
            """);
        (int code, string output) = GameRun.Run(Args(script, "--headless", "--runs", "1", "--frames", "20000"));

        Assert.Equal(0, code);
        List<string> names = [.. GameRun.Split(output).Events.Select(e => e.GetProperty("event").GetString() ?? "")];
        // IndexOf gives the first match or -1, so requiring paused >= 0 and resumed > paused also
        // fails when either event is missing.
        int paused = names.IndexOf("paused");
        int resumed = names.IndexOf("resumed");
        Assert.True(paused >= 0 && resumed > paused, "the script's Escape pauses, the second resumes");
        Assert.True(names.IndexOf("onGameWin") > resumed, "the built-in player wins the run after the pause");
        Assert.True(names.IndexOf("onGameStarted") < paused, "the player had started the run when the script paused it");
    }

    [NeedsDisplayFact]
    public void A_screenshot_line_writes_its_picture_beside_autoplay_in_a_window()
    {
        string picture = Path.Combine(_work, "shot.png");
        (int code, _) = GameRun.Run(Args(Script($"1.5 screenshot {picture}\n"), "--frames", "150"));

        Assert.Equal(0, code);
        byte[] bytes = File.ReadAllBytes(picture);
        Assert.True(bytes.Length > 1000);
        // A PNG file opens with byte 0x89 followed by the letters PNG, so this tells a real
        // picture from another file of similar size.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [Fact]
    public void A_pointer_line_beside_autoplay_is_refused_at_start_with_code_2_naming_the_line()
    {
        // The comment counts as a line, which makes the first pointer line number 3, the number
        // expected in the message below.
        string script = Script("""
            # tap the screen, then press Escape
            1.0 key down ESCAPE
            1.5 press 270 800
            2.0 release 270 800
            """);
        // Parsing has to succeed here: the refusal under test comes from GameApp.Run, once the
        // script's content is looked at.
        Assert.True(CommandLine.TryParse(Args(script, "--headless", "--frames", "60"), out GameOptions options, out string error), error);
        TextWriter previousError = Console.Error;
        using var stderr = new StringWriter();
        Console.SetError(stderr);
        try
        {
            Assert.Equal(2, GameApp.Run(options));
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when the
            // assertion throws.
            Console.SetError(previousError);
        }
        Assert.Contains("--script: line 3 ('1.5 press 270 800')", stderr.ToString(), StringComparison.Ordinal);
    }
}
