namespace Sinkhole.Service.Store;

/// <summary>
/// The database's schema, one step per version, applied in order at start (each in its own transaction, with the
/// version it brings). "{id}" stands for the database's own kind of growing key column, "{blob}" for its bytes
/// type. The video_content table is filled only where several instances share the database (each keeps its own
/// copy of the files). A new step goes at the end; a step once shipped is never edited.
/// </summary>
internal static class SchemaMigrations
{
    public static readonly string[] Steps =
    [
        // 1: the first schema. Times are milliseconds since 1970 (UTC); flags are 0 or 1.
        """
        CREATE TABLE default_priorities (id integer PRIMARY KEY CHECK (id = 1), rate integer NOT NULL, ads integer NOT NULL, zorv integer NOT NULL);
        INSERT INTO default_priorities (id, rate, ads, zorv) VALUES (1, 10, 10, 10);
        CREATE TABLE games (package text PRIMARY KEY, rate integer NOT NULL, ads integer NOT NULL, zorv integer NOT NULL);
        CREATE TABLE videos (videoname text PRIMARY KEY, sha256 text NOT NULL, length bigint NOT NULL, added bigint NOT NULL);
        CREATE TABLE house_ads (id {id}, scope text NOT NULL, position integer NOT NULL, title text NOT NULL,
            package text NOT NULL, iosid text NOT NULL, videoname text NOT NULL);
        CREATE INDEX house_ads_by_scope ON house_ads (scope, position);
        CREATE TABLE operators (name text PRIMARY KEY, role text NOT NULL, password_hash text NOT NULL,
            must_change integer NOT NULL, created bigint NOT NULL);
        CREATE TABLE changes (id {id}, at bigint NOT NULL, who text NOT NULL, subject text NOT NULL,
            old_value text, new_value text, undo_of bigint);
        CREATE TABLE video_content (sha256 text PRIMARY KEY, bytes {blob} NOT NULL);
        """,
        // 2: the keys that sign the console's cookies, shared by every instance on the database.
        """
        CREATE TABLE console_keys (name text PRIMARY KEY, xml text NOT NULL);
        """,
        // 3: stages the players share, their proofs and their play counts; the key that hashes a sender's address.
        """
        CREATE TABLE shared_stages (id {id}, name text NOT NULL, body text NOT NULL, state text NOT NULL,
            seconds double precision, reason text, sender text NOT NULL, shared bigint NOT NULL,
            claimed_at bigint, plays bigint NOT NULL DEFAULT 0, cleared bigint NOT NULL DEFAULT 0);
        CREATE INDEX shared_stages_by_state ON shared_stages (state, id);
        CREATE TABLE stage_sender_key (id integer PRIMARY KEY CHECK (id = 1), secret text NOT NULL);
        """,
        // 4: the console's sessions (checked at every request, so signing out ends them at every instance) and the
        // sign-in attempts of each client address, counted across every instance.
        """
        CREATE TABLE console_sessions (id text PRIMARY KEY, operator text NOT NULL, started bigint NOT NULL);
        CREATE INDEX console_sessions_by_operator ON console_sessions (operator);
        CREATE TABLE signin_attempts (client text NOT NULL, at bigint NOT NULL);
        CREATE INDEX signin_attempts_by_client ON signin_attempts (client, at);
        """,
    ];
}
