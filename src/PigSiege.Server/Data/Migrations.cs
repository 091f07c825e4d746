/*
 * Brings the database schema up to the newest version. ApplyAsync reads the highest version
 * recorded in schema_migrations, then runs each later entry of All through Render and records it.
 * All of it happens in one transaction, so a failure leaves the schema as it was before the call.
 * It has to finish before LeaderboardData is used, since those queries expect these tables.
 */
using System.Data.Common;

namespace PigSiege.Server.Data;

/// <summary>
/// Versioned schema changes, applied in order at start-up and recorded in <c>schema_migrations</c>.
/// A migration is never edited once released: a change is a new entry at the end. Each is written once
/// for both stores; <c>{blob}</c> and <c>{double}</c> stand for the dialect's types.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Versions must rise down the list: ApplyAsync compares each with the highest one recorded,
    /// and Latest reads the last. The constraints and indexes carry behaviour elsewhere: the UNIQUE
    /// replay_hash detects repeated runs, the key of entries allows one row per player and board,
    /// and entries_rank has its columns in the order the ranking queries sort by.
    /// </summary>
    public static readonly (int Version, string Sql)[] All =
    [
        (1, """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                token_hash {blob} NOT NULL UNIQUE,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE runs (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                replay_hash TEXT NOT NULL UNIQUE,
                replay {blob} NOT NULL,
                daily_board TEXT NULL,
                map INTEGER NOT NULL,
                difficulty TEXT NOT NULL,
                seed BIGINT NOT NULL,
                claim_score INTEGER NOT NULL,
                claim_wave INTEGER NOT NULL,
                claim_seconds {double} NOT NULL,
                state TEXT NOT NULL,
                reason TEXT NULL,
                verified_score INTEGER NULL,
                submitted_at BIGINT NOT NULL,
                finished_at BIGINT NULL,
                worker TEXT NULL,
                lease_until BIGINT NULL,
                attempts INTEGER NOT NULL DEFAULT 0,
                verify_ms BIGINT NULL
            );
            CREATE INDEX runs_queue ON runs (submitted_at, id) WHERE state IN ('queued', 'verifying');
            CREATE INDEX runs_player ON runs (player_id, submitted_at);
            CREATE TABLE entries (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                run_id TEXT NOT NULL,
                score INTEGER NOT NULL,
                wave INTEGER NOT NULL,
                seconds {double} NOT NULL,
                verified_at BIGINT NOT NULL,
                PRIMARY KEY (board, player_id)
            );
            CREATE INDEX entries_rank ON entries (board, score DESC, verified_at, run_id, player_id);
            CREATE TABLE board_counts (
                board TEXT PRIMARY KEY,
                entries BIGINT NOT NULL
            );
            """),
    ];

    public static async Task ApplyAsync(Store store, ILogger log, CancellationToken ct = default)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        // On PostgreSQL the advisory lock taken below belongs to this transaction and is freed
        // when it ends, whether by commit or rollback.
        await using var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        if (store.Dialect == Dialect.Postgres)
        {
            // Servers starting together take turns; the others then find the schema up to date.
            await c.ExecAsync("SELECT pg_advisory_xact_lock(7242024)", tx, ct).ConfigureAwait(false);
        }
        // Must come before the version is read, as a new database does not have the table yet.
        await c.ExecAsync("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", tx, ct).ConfigureAwait(false);
        // Read after the lock, so a server that waited sees what the one before it committed. An
        // empty table gives 0, so every migration runs.
        var current = Convert.ToInt32(await c.ScalarAsync("SELECT COALESCE(MAX(version), 0) FROM schema_migrations", tx, ct).ConfigureAwait(false) ?? 0,
            System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (version, sql) in All)
        {
            if (version <= current) continue;
            await c.ExecAsync(Render(sql, store.Dialect), tx, ct).ConfigureAwait(false);
            // Recorded in the same transaction as the change itself, so a version is never noted
            // without its tables, nor the tables kept without their version.
            await c.ExecAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)", tx, ct,
                ("@v", version), ("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            log.LogInformation("schema migrated to version {Version}", version);
        }
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Plain text replacement: a new placeholder must be added to both branches, or it reaches the
    /// database unchanged.
    /// </summary>
    internal static string Render(string sql, Dialect dialect) => dialect == Dialect.Postgres
        ? sql.Replace("{blob}", "BYTEA", StringComparison.Ordinal).Replace("{double}", "DOUBLE PRECISION", StringComparison.Ordinal)
        : sql.Replace("{blob}", "BLOB", StringComparison.Ordinal).Replace("{double}", "REAL", StringComparison.Ordinal);

    /// <summary>
    /// Takes the last entry, not the maximum, so it depends on All being in order and not empty.
    /// </summary>
    public static int Latest => All[^1].Version;
}
