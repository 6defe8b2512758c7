namespace Sinkhole.Service.Store;

/// <summary>
/// Everything the service keeps: the games and their priorities, the studio's default priorities, the house-ad
/// catalogues, the videos, the operators' accounts and the history of every change. Two implementations share this
/// contract and its tests: <see cref="SqliteStore"/> (one file in the data folder) and <see cref="PostgresStore"/>
/// (several service instances on one database).
/// <para>
/// Threads: every member may be called from any thread at the same time. Writes are serialised by the database, so
/// two operators editing at once both land, one after the other; each write is one transaction and is on disk when
/// its task completes. Every write takes <c>who</c>, the operator's name (or "import", "command line"), and adds one
/// <see cref="Change"/> to the history in the same transaction, except when nothing changed (writing the value that
/// is already stored adds no change).
/// </para>
/// <para>
/// Refusals: a value the game would refuse or misuse (see <see cref="StoreRules"/>) throws
/// <see cref="StoreRefusedException"/> with a message for the form, and nothing is written. A missing thing
/// (unknown game, record id, change id, operator) is also a <see cref="StoreRefusedException"/>.
/// </para>
/// </summary>
public interface IServiceStore : IAsyncDisposable
{
    /// <summary>
    /// Raised after every committed write of this instance (on the writer's thread), so caches of the replies can
    /// drop what they hold. Writes of other instances on the same database are seen through <see cref="ContentVersion"/>.
    /// </summary>
    event Action? Changed;

    /// <summary>A number that grows with every change of what the game can read (the id of the last change).</summary>
    Task<long> ContentVersion();

    // ---- Priorities -------------------------------------------------------------------------------------------

    /// <summary>The priorities an appid the store does not know gets.</summary>
    Task<Priorities> DefaultPriorities();

    /// <summary><paramref name="basedOn"/>: see <see cref="LastChanges"/>.</summary>
    Task SetDefaultPriorities(Priorities priorities, string who, long? basedOn = null);

    /// <summary>The known games, by package name (ordinal order).</summary>
    Task<IReadOnlyList<GameRecord>> Games();

    /// <summary>The game, or null when the store does not know it.</summary>
    Task<GameRecord?> FindGame(string packageName);

    /// <summary>Sets a game's priorities, adding the game when it is new.</summary>
    Task SetGamePriorities(string packageName, Priorities priorities, string who, long? basedOn = null);

    /// <summary>Forgets a game: its appid gets the defaults again, and its own catalogue goes with it.</summary>
    Task RemoveGame(string packageName, string who, long? basedOn = null);

    /// <summary>What the ads-configuration endpoint answers for this appid: the game's own, else the defaults.</summary>
    Task<Priorities> PrioritiesFor(string appid);

    // ---- House-ad catalogues ----------------------------------------------------------------------------------

    /// <summary>The records of one catalogue in the order the game gets them (empty when it has none).</summary>
    Task<IReadOnlyList<HouseAd>> Catalogue(CatalogueScope scope);

    /// <summary>
    /// Replaces one catalogue with these records, in this order, as one change (the four calls above are the
    /// usual steps; each is one change too, checked the same way). Records with Id 0 get a new id; a record with
    /// an id keeps it. Refused: more than <see cref="StoreRules.MaxCatalogueRecords"/> records, a record that fails
    /// <see cref="StoreRules.CheckHouseAd"/>, two records with the same video name, a video name the store holds no
    /// video for, a game's own list that promotes that game, or a game scope for a game the store does not know.
    /// Setting a game's list to no records makes the game fall back to the studio-wide catalogue.
    /// </summary>
    Task<IReadOnlyList<HouseAd>> SetCatalogue(CatalogueScope scope, IReadOnlyList<HouseAd> records, string who);

    /// <summary>Adds a record at the end of a catalogue (its Id is ignored); the stored record, with its id.</summary>
    Task<HouseAd> AddHouseAd(CatalogueScope scope, HouseAd record, string who);

    /// <summary>Replaces the fields of the record with <c>record.Id</c>, where it stands.</summary>
    Task UpdateHouseAd(CatalogueScope scope, HouseAd record, string who, long? basedOn = null);

    /// <summary>Moves a record to <paramref name="index"/> (0 is first; past the end is last).</summary>
    Task MoveHouseAd(CatalogueScope scope, long id, int index, string who, long? basedOn = null);

    Task RemoveHouseAd(CatalogueScope scope, long id, string who, long? basedOn = null);

    /// <summary>
    /// What the catalogue endpoint answers for this appid: an empty appid (as the game sends it) gets the
    /// studio-wide catalogue; a game with a list of its own gets that list; any other appid gets the studio-wide
    /// catalogue. A record that promotes the asking game itself is never in the answer.
    /// </summary>
    Task<IReadOnlyList<HouseAd>> CatalogueFor(string appid);

    // ---- Videos -----------------------------------------------------------------------------------------------

    /// <summary>The stored videos, by video name.</summary>
    Task<IReadOnlyList<VideoRecord>> Videos();

    /// <summary>
    /// Stores a video under the name the game will ask for (replacing the one of that name, if any). The bytes go to
    /// a file named by their SHA-256 in the data folder, written in full before the record points at it; the same
    /// bytes under two names are one file. Checking that it is a clip the game plays is the caller's part.
    /// At most <paramref name="maxBytes"/> are read: a longer stream is refused and nothing is kept.
    /// </summary>
    Task<VideoRecord> AddVideo(string videoName, Stream content, string who, long maxBytes = VideoFiles.DefaultMaxBytes);

    /// <summary>Removes a video. Refused while a catalogue names it.</summary>
    Task RemoveVideo(string videoName, string who);

    /// <summary>The full path of the file holding the video of this name, or null when there is none.</summary>
    Task<string?> VideoFile(string videoName);

    // ---- Operators --------------------------------------------------------------------------------------------

    Task<IReadOnlyList<OperatorAccount>> Operators();

    Task<OperatorAccount?> FindOperator(string name);

    /// <summary>Adds an account; the password is hashed here and never kept. Refused when the name is taken.</summary>
    Task<OperatorAccount> AddOperator(string name, OperatorRole role, string password, string who, bool mustChangePassword = false);

    /// <summary>Sets a new password (and clears <see cref="OperatorAccount.MustChangePassword"/>).</summary>
    Task SetPassword(string name, string password, string who);

    Task SetRole(string name, OperatorRole role, string who);

    Task RemoveOperator(string name, string who);

    /// <summary>
    /// The account when the password is right, else null (also for an unknown name, after the same work, so the
    /// answer's time does not tell which). Rate limiting sign-in attempts is the caller's part.
    /// </summary>
    Task<OperatorAccount?> VerifyPassword(string name, string password);

    /// <summary>
    /// Checks <paramref name="current"/> and sets <paramref name="password"/> in one write, against the hash that
    /// was checked: of two changes at once (from any instances) the second finds the first's hash and is refused.
    /// Ends every session of the account. Refused when the current password is wrong.
    /// </summary>
    Task ChangePassword(string name, string current, string password);

    // ---- The console's sessions -------------------------------------------------------------------------------

    /// <summary>Starts a session for this operator; its id goes into the session cookie.</summary>
    Task<string> StartSession(string operatorName);

    /// <summary>Whether the session is still on and belongs to this operator (asked at every request).</summary>
    Task<bool> SessionAlive(string id, string operatorName);

    /// <summary>Ends one session (signing out). A new password and an account's removal end all of its sessions.</summary>
    Task EndSession(string id);

    /// <summary>
    /// Counts one sign-in attempt of a client when it has made fewer than <paramref name="limit"/> within
    /// <paramref name="window"/> before <paramref name="now"/> (every instance on the database counting together);
    /// false, and nothing counted, when it has used them up.
    /// </summary>
    Task<bool> CountSignInAttempt(string client, int limit, TimeSpan window, DateTimeOffset now);

    // ---- The console's signing keys ---------------------------------------------------------------------------

    /// <summary>
    /// The keys that sign the console's session cookies (ASP.NET Core data-protection key XML), kept in the database
    /// so every instance on it accepts the others' sessions. Not part of the history.
    /// </summary>
    Task<IReadOnlyList<string>> ConsoleKeys();

    /// <summary>Keeps one more key under its name; a name that is there already keeps its first key.</summary>
    Task AddConsoleKey(string name, string xml);

    // ---- Shared stages ----------------------------------------------------------------------------------------

    /// <summary>Keeps a stage a player shared, waiting for its proof. Its text was checked by the caller.</summary>
    Task<SharedStage> ShareStage(string name, string text, string senderAddress);

    /// <summary>
    /// Takes the oldest stage waiting for a proof (or one whose proof was claimed longer than <paramref name="stale"/>
    /// ago, by an instance that stopped), marking it as being proven; null when none waits. Two callers, on this or
    /// another instance, never get the same stage.
    /// </summary>
    Task<SharedStage?> ClaimStageForProof(TimeSpan stale);

    /// <summary>A claimed stage's proof: proven (with its clear time) or refused (with the reason).</summary>
    Task RecordProof(long id, bool cleared, double? seconds, string? reason);

    /// <summary>Gives a claimed stage back to the queue unproven (the prover is stopping, or could not run).</summary>
    Task ReleaseStageClaim(long id);

    /// <summary>Every shared stage, newest first, with each sender's count.</summary>
    Task<IReadOnlyList<SharedStage>> SharedStages();

    /// <summary>The approved stages, newest first: what every game may list and play.</summary>
    Task<IReadOnlyList<SharedStage>> ApprovedStages();

    Task<SharedStage?> FindSharedStage(long id);

    /// <summary>Lets every game list a proven stage. Refused for a stage its proof refused, or not yet proven.</summary>
    Task ApproveStage(long id, string who);

    Task RemoveStage(long id, string who);

    /// <summary>Counts one play of an approved stage, and whether it was cleared.</summary>
    Task CountStagePlay(long id, bool cleared);

    // ---- History ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The last change of every subject that has one, by subject (<see cref="ChangeSubject"/>): its id is the version
    /// a form carries. A write given that version as <c>basedOn</c> is refused with <see cref="StaleFormException"/>
    /// when the subject has changed since (0 for a subject with no change yet); null skips the check.
    /// </summary>
    Task<IReadOnlyDictionary<string, Change>> LastChanges();

    /// <summary>The latest changes first, at most <paramref name="limit"/>, older than <paramref name="beforeId"/> when given (for paging).</summary>
    Task<IReadOnlyList<Change>> History(int limit = 100, long? beforeId = null);

    /// <summary>
    /// Puts back the value a change replaced, as a new change (whose <see cref="Change.UndoOf"/> is that change's
    /// id). When later changes of the same subject followed, only this change's own part is taken back (a priority
    /// or an advert they left alone); where they touched it too, the undo is refused, naming them. Undoing an undo redoes. Refused for account changes
    /// (<see cref="Change.CanUndo"/>) and when the old value can no longer be written (a catalogue naming a video
    /// that has since been removed, for instance).
    /// </summary>
    Task<Change> Undo(long changeId, string who);
}
