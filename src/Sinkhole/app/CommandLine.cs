/*
 * Turns the argument list into a GameOptions, or into one message that says what is wrong with it.
 * TryParse walks the list once from left to right, and the first problem ends the walk with false.
 * Options that take a value go through TryText or TryInt, which share the walk's index by
 * reference and move it onto the value they consume. Option combinations are judged only after the
 * walk, so the order of the arguments does not matter there. Apart from the help text the class
 * keeps no state and opens no file; whether a path or level can be used is found out later, when
 * the game starts.
 */
using System.Globalization;

namespace Sinkhole.App;

/// <summary>Parses the game's options. Unknown options and bad values are errors with a message for the player.</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text that is not generated from the switch in TryParse, so a new or changed option has
    /// to be edited in both places. The indentation of the closing quotes is stripped from each
    /// line, which leaves "Usage:" at the left edge.
    /// </summary>
    public const string Usage = """
        Usage: Sinkhole [options]
          --data-dir DIR       where progress, settings and the log are kept (default: $XDG_DATA_HOME/sinkhole)
          --seed N             seed the game's random numbers so a run can be replayed
          --fullscreen         open the window full screen
          --headless           no window and no drawing; fixed 1/60 s frames as fast as the machine allows
          --frames N           stop after N frames
          --runs N             stop once N runs have ended (won or lost)
          --events             print one JSON object per line for every game event and scene load
          --script FILE        replay timed pointer events from FILE (see README)
          --autoplay           let the built-in player clear the stages and press on through the screens
          --autoplay-saveme    as --autoplay, and take the save-me offer after a loss when it is shown
          --level-order FILE   store FILE's text as the level order before the game starts
          --print-prefs        at exit, print every stored setting as key<TAB>type<TAB>value
          --screenshot FILE    write the window's picture as PNG when the game stops
          --theme ID           force the first colour theme, "01" to "05"
          --skip-title         open the game scene at once, without the title card
          --service-url URL    the web service's base address (http or https, ending in "/"); none: play offline
          --offline            the device reports no network
          --record FILE        write this session's input as a script that --script replays
          --size WxH           window size in pixels (default: the last window's size, else 540x960)
          --ads FILE           the ad sandbox's configuration (default: ads-sandbox.json in the data directory)
          --no-ads             every advert load fails, as on a device without ad service
          --editor [FILE]      open the stage editor on FILE (none or empty: a new stage)
          --play-stage FILE    play a stage file as a run of one stage; progress is not touched
          --verify-stage FILE  prove a stage file with the built-in player, headless; exit 0 cleared, 1 not, 2 no stage
          --share-stage FILE   prove a stage file, then share it through --service-url; prints "shared ID"
          --play-community ID  play an approved community stage from --service-url as a run of one stage
          --play-level N       play won level N (as the win card numbers it) again; progress is not touched
          --help               show this text
        """;

    /// <summary>
    /// On false, options holds whatever was set before the bad argument and should not be used;
    /// error then holds the message without the program's name. When an option is repeated, the
    /// later value replaces the earlier one.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out GameOptions options, out string error)
    {
        options = new GameOptions();
        error = "";
        // The helpers leave i on the value and this loop's own step then passes it. With "--frames
        // 60 --headless", TryInt moves i from 0 to 1, and the next round starts at 2 with
        // "--headless".
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--fullscreen": options.Fullscreen = true; break;
                case "--headless": options.Headless = true; break;
                case "--events": options.Events = true; break;
                case "--autoplay": options.Autoplay = true; break;
                // Sets both flags because the game creates the built-in player only when Autoplay
                // is set; AutoplaySaveMe is merely handed to that player.
                case "--autoplay-saveme": options.Autoplay = options.AutoplaySaveMe = true; break;
                case "--print-prefs": options.PrintPrefs = true; break;
                case "--skip-title": options.SkipTitle = true; break;
                case "--no-ads": options.NoAds = true; break;
                case "--ads":
                    if (!TryText(args, ref i, out string? ads, out error)) return false;
                    // Left null without the option, which makes AdSetup use its default file in
                    // the data directory. A path given here must exist, which AdSetup.TryCheck
                    // tests before the game starts.
                    options.AdsConfigPath = ads;
                    break;
                case "--help" or "-h": options.ShowHelp = true; break;
                case "--editor":
                    options.Editor = true;
                    // The file is optional: a new stage without one.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!TryText(args, ref i, out string? editorFile, out error)) return false;
                        options.EditorPath = editorFile;
                    }
                    break;
                case "--play-stage":
                    if (!TryText(args, ref i, out string? playStage, out error)) return false;
                    options.PlayStagePath = playStage;
                    break;
                case "--verify-stage":
                    if (!TryText(args, ref i, out string? verifyStage, out error)) return false;
                    options.VerifyStagePath = verifyStage;
                    break;
                case "--share-stage":
                    if (!TryText(args, ref i, out string? shareStage, out error)) return false;
                    options.ShareStagePath = shareStage;
                    break;
                case "--play-community":
                    if (!TryInt(args, ref i, 1, out int community, out error)) return false;
                    options.PlayCommunityId = community;
                    break;
                case "--play-level":
                    // Only the lower bound can be tested here. Whether the level was won depends
                    // on the stored progress, which is opened later, so GameApp makes that check.
                    if (!TryInt(args, ref i, 1, out int playLevel, out error)) return false;
                    options.PlayLevel = playLevel;
                    break;
                case "--offline": options.Offline = true; break;
                case "--service-url":
                    if (!TryText(args, ref i, out string? url, out error)) return false;
                    // Parsed at once, so that a bad address stops the start with a message and the
                    // rest of the program receives a ready Uri.
                    if (!Platform.Outside.WebService.TryParseBase(url!, out Uri? serviceUrl, out string why))
                    {
                        error = $"--service-url: {why}";
                        return false;
                    }
                    options.ServiceUrl = serviceUrl;
                    break;
                case "--data-dir":
                    if (!TryText(args, ref i, out string? dir, out error)) return false;
                    options.DataDir = dir;
                    break;
                case "--script":
                    if (!TryText(args, ref i, out string? script, out error)) return false;
                    options.ScriptPath = script;
                    break;
                case "--level-order":
                    if (!TryText(args, ref i, out string? order, out error)) return false;
                    options.LevelOrderPath = order;
                    break;
                case "--screenshot":
                    if (!TryText(args, ref i, out string? shot, out error)) return false;
                    options.ScreenshotPath = shot;
                    break;
                case "--theme":
                    if (!TryText(args, ref i, out string? theme, out error)) return false;
                    // Compared as text, so "1" is refused although "01" is accepted. The ids also
                    // stand in the message below and in Usage; keep the three in step.
                    if (theme is not ("01" or "02" or "03" or "04" or "05"))
                    {
                        error = $"--theme: '{theme}' is not one of 01, 02, 03, 04, 05";
                        return false;
                    }
                    options.Theme = theme;
                    break;
                case "--record":
                    if (!TryText(args, ref i, out string? record, out error)) return false;
                    options.RecordPath = record;
                    break;
                case "--size":
                    if (!TryText(args, ref i, out string? size, out error)) return false;
                    if (!TryParseSize(size!, out (int, int) parsed))
                    {
                        // The limits are written out in this message, while TryParseSize tests the
                        // DesktopSettings constants; change them together.
                        error = $"--size: '{size}' is not WIDTHxHEIGHT with sides from 200 to 8192 pixels";
                        return false;
                    }
                    options.WindowSize = parsed;
                    break;
                case "--seed":
                    // The lowest int as minimum lets every int through, negative ones included,
                    // and also selects TryInt's message without a bound.
                    if (!TryInt(args, ref i, int.MinValue, out int seed, out error)) return false;
                    options.Seed = seed;
                    break;
                case "--frames":
                    // The minimum of 1 keeps zero out; running without a frame limit is expressed
                    // by leaving the option away, which keeps Frames null.
                    if (!TryInt(args, ref i, 1, out int frames, out error)) return false;
                    options.Frames = frames;
                    break;
                case "--runs":
                    if (!TryInt(args, ref i, 1, out int runs, out error)) return false;
                    options.Runs = runs;
                    break;
                // Words that belong to no option also end here, such as a second file name after
                // an option that takes one.
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        if (options.PlayLevel is not null && (options.PlayStagePath is not null || options.Editor || options.VerifyStagePath is not null))
        {
            error = "--play-level plays a level of the main game; it does not go with --play-stage, --editor or --verify-stage";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes exactly two runs of digits around a lowercase "x": "540x960" gives (540, 960), while
    /// "540X960", "540x" and "+540x960" fail. NumberStyles.None refuses signs and spaces, and both
    /// limits are themselves allowed.
    /// </summary>
    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        string[] parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w is < UI.DesktopSettings.MinWindowSide or > UI.DesktopSettings.MaxWindowSide
            || h is < UI.DesktopSettings.MinWindowSide or > UI.DesktopSettings.MaxWindowSide)
            return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Expects i on the option's name. On success i stands on the value, which is non-null and
    /// passed on untrimmed; on failure i has not moved.
    /// </summary>
    private static bool TryText(IReadOnlyList<string> args, ref int i, out string? value, out string error)
    {
        string name = args[i];
        // A following "--" word counts as the next option, so "--ads --headless" reports a missing
        // value instead of taking "--headless" as a file name. A file whose name really starts
        // that way can be given as "./--name".
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{name} needs a value";
            return false;
        }
        if (string.IsNullOrWhiteSpace(args[i + 1]))
        {
            // A blank folder would quietly mean the default one; a blank file name names nothing.
            value = null;
            error = $"{name}: '{args[i + 1]}' is blank";
            return false;
        }
        value = args[++i];
        error = "";
        return true;
    }

    /// <summary>
    /// Unlike TryText, takes the next argument whatever it looks like, so "--frames --headless"
    /// complains that '--headless' is not a whole number. Use value only when the result is true: a
    /// number below min is still left in it.
    /// </summary>
    private static bool TryInt(IReadOnlyList<string> args, ref int i, int min, out int value, out string error)
    {
        value = 0;
        string name = args[i];
        if (i + 1 >= args.Count)
        {
            error = $"{name} needs a number";
            return false;
        }
        string text = args[++i];
        // Numbers beyond the int range fail in TryParse, so "3000000000" gets the same message as
        // "abc". The invariant culture keeps the accepted sign independent of the player's locale.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min > int.MinValue ? $"{name}: '{text}' is not a whole number of at least {min}" : $"{name}: '{text}' is not a whole number";
            return false;
        }
        error = "";
        return true;
    }
}
