namespace Sinkhole.App;

/// <summary>What the command line asked for.</summary>
public sealed class GameOptions
{
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public int? Runs { get; set; }
    public bool Events { get; set; }
    public string? ScriptPath { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>The built-in player takes the save-me offer when a loss shows it (implies <see cref="Autoplay"/>).</summary>
    public bool AutoplaySaveMe { get; set; }
    public string? LevelOrderPath { get; set; }
    public bool PrintPrefs { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>A theme id "01" to "05" forced for the first theme of the process.</summary>
    public string? Theme { get; set; }
    /// <summary>Skip the title scene and open "Game" at once (tools and tests).</summary>
    public bool SkipTitle { get; set; }
    public bool ShowHelp { get; set; }
    /// <summary>The web service's base address (http or https, ending in "/"); none: no service, the device counts as offline.</summary>
    public Uri? ServiceUrl { get; set; }
    /// <summary>The device reports no network at all.</summary>
    public bool Offline { get; set; }
    /// <summary>Write the session's input (pointer, keys) as a replayable script to this file.</summary>
    public string? RecordPath { get; set; }
    /// <summary>Window size in pixels (headless: the size of the virtual screen).</summary>
    public (int Width, int Height)? WindowSize { get; set; }
    /// <summary>The ad sandbox's configuration file (<c>--ads</c>); none: the data directory's, if there is one.</summary>
    public string? AdsConfigPath { get; set; }
    /// <summary>Every ad load of both networks fails, as on a device without ad service.</summary>
    public bool NoAds { get; set; }
    /// <summary>Open the stage editor (<c>--editor [FILE]</c>).</summary>
    public bool Editor { get; set; }
    /// <summary>The stage file the editor opens and saves to; none: a new stage, saved into <c>stages/</c>.</summary>
    public string? EditorPath { get; set; }
    /// <summary>Prove this stage file, then share it with the service (<c>--share-stage</c>).</summary>
    public string? ShareStagePath { get; set; }

    /// <summary>Play this approved community stage from the service (<c>--play-community</c>).</summary>
    public long? PlayCommunityId { get; set; }

    /// <summary>Play this stage file as a run of one stage (<c>--play-stage</c>).</summary>
    public string? PlayStagePath { get; set; }
    /// <summary>Play this won level again (<c>--play-level</c>), numbered as the win card numbers it.</summary>
    public int? PlayLevel { get; set; }
    /// <summary>Prove this stage file with the built-in player and exit (<c>--verify-stage</c>).</summary>
    public string? VerifyStagePath { get; set; }
    /// <summary>The stage text of a proof run, set by the proof itself for its inner headless run.</summary>
    internal string? ProofText { get; set; }
    /// <summary>Polled once a frame by a proof's inner run: true ends the run (its budget is spent).</summary>
    internal Func<bool>? StopWhen { get; set; }
}
