/*
 * Builds the text keys that tie a history entry to what it changed, and reads them back. A key is
 * a prefix followed by a name or number, except the defaults key, which stands alone. The builders
 * and the readers share the same constants, so an entry written under an old prefix would no
 * longer be recognised after that prefix changed. Nothing here holds state or checks the names it
 * is given.
 */
namespace Sinkhole.Service.Store;

/// <summary>The subject keys of the change history, and their wording.</summary>
public static class ChangeSubject
{
    public const string Defaults = "defaults";
    public const string GamePrefix = "game:";
    public const string CataloguePrefix = "catalogue:";
    public const string VideoPrefix = "video:";
    public const string OperatorPrefix = "operator:";
    public const string ExperimentPrefix = "experiment:";
    public const string StagePrefix = "stage:";

    public static string Game(string packageName) => GamePrefix + packageName;

    /// <summary>
    /// The studio-wide scope has a null game, so its key is the bare "catalogue:", which ScopeOf
    /// turns back into that scope.
    /// </summary>
    public static string Catalogue(CatalogueScope scope) => CataloguePrefix + (scope.Game ?? "");

    public static string Video(string videoName) => VideoPrefix + videoName;

    public static string Operator(string name) => OperatorPrefix + name;

    public static string Experiment(string game) => ExperimentPrefix + game;

    public static string Stage(long id) => StagePrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The version a form of this subject carries: its last change's id, 0 while it has none.</summary>
    public static long VersionOf(this IReadOnlyDictionary<string, Change> lastChanges, string subject) =>
        lastChanges.TryGetValue(subject, out Change? last) ? last.Id : 0;

    /// <summary>
    /// The defaults key must match whole, the others by prefix; a subject of no known kind is
    /// returned unchanged rather than refused.
    /// </summary>
    public static string Describe(string subject) => subject switch
    {
        Defaults => "studio default priorities",
        _ when subject.StartsWith(GamePrefix, StringComparison.Ordinal) => "priorities of " + subject[GamePrefix.Length..],
        _ when subject.StartsWith(CataloguePrefix, StringComparison.Ordinal) => ScopeOf(subject).ToString(),
        _ when subject.StartsWith(VideoPrefix, StringComparison.Ordinal) => "video " + subject[VideoPrefix.Length..],
        _ when subject.StartsWith(OperatorPrefix, StringComparison.Ordinal) => "operator " + subject[OperatorPrefix.Length..],
        _ when subject.StartsWith(ExperimentPrefix, StringComparison.Ordinal) => "experiment of " + subject[ExperimentPrefix.Length..],
        _ when subject.StartsWith(StagePrefix, StringComparison.Ordinal) => "shared stage " + subject[StagePrefix.Length..],
        _ => subject,
    };

    /// <summary>
    /// Only the operator prefix is ruled out, so an unknown subject also counts as undoable.
    /// </summary>
    public static bool CanUndo(string subject) => !subject.StartsWith(OperatorPrefix, StringComparison.Ordinal);

    /// <summary>The catalogue a "catalogue:..." subject names.</summary>
    public static CatalogueScope ScopeOf(string subject)
    {
        // The prefix is cut by length without being checked, so callers must pass a catalogue
        // subject: "catalogue:io.sinkhole.game" leaves "io.sinkhole.game".
        string game = subject[CataloguePrefix.Length..];
        return game.Length == 0 ? CatalogueScope.StudioWide : CatalogueScope.Of(game);
    }
}
