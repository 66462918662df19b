/*
 * Builds a version 2 database for a test by running a fixed list of SQL statements, then the
 * test's own, one by one over a single connection. The list creates the tables and indexes and
 * seeds the version number and one inactive maintenance row; characters, games and scores start
 * empty unless the caller's rows fill them.
 */
namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>
/// A database as the previous release of the server left it (schema version 2): weekly scores in a table
/// of their own, one row per character and week, and the open game found through a partial index.
/// </summary>
public static class OldSchema
{
    /// <summary>
    /// Run from top to bottom, so order matters: a table comes before its indexes and inserts, and
    /// characters comes before the tables that reference it.
    /// </summary>
    private static readonly string[] Version2 =
    [
        "CREATE TABLE schema_version (version INTEGER NOT NULL)",
        "INSERT INTO schema_version (version) VALUES (2)",
        """
        CREATE TABLE characters (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            kind TEXT NOT NULL,
            number INTEGER NOT NULL,
            device TEXT NULL,
            balance BIGINT NOT NULL DEFAULT 0,
            upgrade_level INTEGER NOT NULL DEFAULT 0,
            tutorial INTEGER NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL,
            launch_day TEXT NULL,
            launches_day INTEGER NOT NULL DEFAULT 0,
            launch_week TEXT NULL,
            launches_week INTEGER NOT NULL DEFAULT 0)
        """,
        "CREATE UNIQUE INDEX characters_by_kind_number ON characters (kind, number)",
        """
        CREATE TABLE games (
            id TEXT PRIMARY KEY,
            character_id TEXT NOT NULL REFERENCES characters (id),
            state INTEGER NOT NULL,
            day_key TEXT NOT NULL,
            week_key TEXT NOT NULL,
            started_at BIGINT NOT NULL,
            targets TEXT NOT NULL,
            ended_at BIGINT NULL,
            fly_score INTEGER NULL,
            landing_score INTEGER NULL,
            money INTEGER NULL)
        """,
        "CREATE INDEX games_open ON games (character_id) WHERE state = 0",
        """
        CREATE TABLE weekly_scores (
            week_key TEXT NOT NULL,
            character_id TEXT NOT NULL REFERENCES characters (id),
            score BIGINT NOT NULL,
            reached_at BIGINT NOT NULL,
            PRIMARY KEY (week_key, character_id))
        """,
        "CREATE TABLE maintenance (id INTEGER PRIMARY KEY, active INTEGER NOT NULL, ends_at BIGINT NULL)",
        "INSERT INTO maintenance (id, active, ends_at) VALUES (1, 0, NULL)",
        """
        CREATE TABLE missions (
            character_id TEXT PRIMARY KEY REFERENCES characters (id),
            until BIGINT NOT NULL)
        """,
    ];

    /// <summary>Creates the version-2 tables in the empty database, then runs <paramref name="rows"/> on it.</summary>
    public static async Task CreateVersion2Async(TestDatabase database, params string[] rows)
    {
        await using var connection = database.NewConnection();
        await connection.OpenAsync();
        // Concat puts the caller's rows last, when every table exists. Among themselves they run
        // in the order given, so a character should precede the games or scores that refer to it.
        // No transaction is opened here: a failing statement throws and the later ones don't run.
        // The CREATE statements have no IF NOT EXISTS, so a second call on the same database fails
        // at the first one.
        foreach (var sql in Version2.Concat(rows))
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }
}
