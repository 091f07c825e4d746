/*
 * Stores players, submitted runs and board entries, and uses the runs table as a work queue.
 * InsertRunAsync adds a run as 'queued', ClaimAsync leases it to a worker as 'verifying', and
 * VerifyAsync, RejectAsync or ReleaseAsync ends that claim, each matching on the worker's name so
 * that a worker that lost the run changes nothing. VerifyAsync also updates entries and
 * board_counts, which the page, rank and around queries read. Those queries share one order (score
 * descending, then verified_at, then run_id), and ranks are right only while they agree on it.
 * Public queries open their own connection; private helpers reuse the caller's.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace PigSiege.Server.Data;

public sealed record PlayerRow(string Id, string Name);
/// <summary>
/// Rank is not a column: it is counted from the page offset while reading, starting at 1.
/// </summary>
public sealed record EntryRow(long Rank, string PlayerId, string Name, int Score, int Wave, double Seconds, long VerifiedAt);
/// <summary>
/// State is 'queued', 'verifying', 'verified' or 'rejected'. Reason is written on rejection,
/// VerifiedScore on verification and FinishedAt on either, so all three are null while the run
/// waits.
/// </summary>
public sealed record RunRow(string Id, string PlayerId, string State, string? Reason, int? VerifiedScore, string? DailyBoard,
    int Map, string Difficulty, long SubmittedAt, long? FinishedAt);
/// <summary>
/// Attempts already includes the claim that returned this record, so it is 1 the first time a run
/// is taken.
/// </summary>
public sealed record ClaimedRun(string Id, string PlayerId, byte[] Replay, string? DailyBoard, int Map, string Difficulty, long Seed,
    int ClaimScore, int ClaimWave, double ClaimSeconds, long SubmittedAt, int Attempts);
public sealed record NewRun(string Id, string PlayerId, string ReplayHash, byte[] Replay, string? DailyBoard, int Map, string Difficulty,
    long Seed, int ClaimScore, int ClaimWave, double ClaimSeconds, long SubmittedAt);

public enum InsertOutcome { Inserted, Duplicate }

/// <summary>Every query the server makes. Values are always parameters; only fixed SQL text is ever composed.</summary>
public sealed class LeaderboardData(Store store, TimeProvider time)
{
    public Store Store => store;
    /// <summary>
    /// Unix milliseconds in UTC, the unit of the time columns, so lease ends and timestamps compare
    /// as plain integers.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task CreatePlayerAsync(string id, string name, byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        await c.ExecAsync("INSERT INTO players (id, name, token_hash, created_at) VALUES (@id, @name, @hash, @t)", null, ct,
            ("@id", id), ("@name", name), ("@hash", tokenHash), ("@t", Now)).ConfigureAwait(false);
    }

    public async Task<PlayerRow?> PlayerByTokenHashAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = c.Sql("SELECT id, name FROM players WHERE token_hash = @hash", null, ("@hash", tokenHash));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? new PlayerRow(r.GetString(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Lets the UNIQUE constraint on replay_hash find repeats instead of looking first: when the
    /// same replay arrives twice at once, one insert wins and the other returns Duplicate, with no
    /// gap between check and write. Database errors that the filter does not match go on to the
    /// caller.
    /// </summary>
    public async Task<InsertOutcome> InsertRunAsync(NewRun run, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        try
        {
            await c.ExecAsync("""
                INSERT INTO runs (id, player_id, replay_hash, replay, daily_board, map, difficulty, seed,
                                  claim_score, claim_wave, claim_seconds, state, submitted_at)
                VALUES (@id, @player, @hash, @replay, @daily, @map, @difficulty, @seed, @score, @wave, @seconds, 'queued', @t)
                """, null, ct,
                ("@id", run.Id), ("@player", run.PlayerId), ("@hash", run.ReplayHash), ("@replay", run.Replay), ("@daily", run.DailyBoard),
                ("@map", run.Map), ("@difficulty", run.Difficulty), ("@seed", run.Seed), ("@score", run.ClaimScore), ("@wave", run.ClaimWave),
                ("@seconds", run.ClaimSeconds), ("@t", run.SubmittedAt)).ConfigureAwait(false);
            return InsertOutcome.Inserted;
        }
        catch (DbException ex) when (IsUniqueViolation(ex))
        {
            return InsertOutcome.Duplicate;
        }
    }

    private static bool IsUniqueViolation(DbException ex) =>
        ex is SqliteException { SqliteErrorCode: 19 } || ex is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public async Task<RunRow?> RunAsync(string id, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = c.Sql("""
            SELECT id, player_id, state, reason, verified_score, daily_board, map, difficulty, submitted_at, finished_at
            FROM runs WHERE id = @id
            """, null, ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false)) return null;
        // Ordinals follow the SELECT list, so the two must change together. The nullable columns
        // (3, 4, 5 and 9) are tested first because the typed getters throw on NULL.
        return new RunRow(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
            r.IsDBNull(4) ? null : r.GetInt32(4), r.IsDBNull(5) ? null : r.GetString(5), r.GetInt32(6), r.GetString(7),
            r.GetInt64(8), r.IsDBNull(9) ? null : r.GetInt64(9));
    }

    /// <summary>
    /// Counts runs being verified as well as those waiting, the same two states the partial index
    /// runs_queue covers.
    /// </summary>
    public async Task<long> QueueDepthAsync(CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        return Convert.ToInt64(await c.ScalarAsync("SELECT COUNT(*) FROM runs WHERE state IN ('queued', 'verifying')", null, ct).ConfigureAwait(false),
            CultureInfo.InvariantCulture);
    }

    /// <summary>At start-up of the one process an SQLite file serves: runs it was verifying when it stopped go back in the queue.</summary>
    public async Task RequeueAllVerifyingAsync(CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        // There is no worker or lease condition, so with several processes on one database this
        // would also take runs that others are still verifying. Attempts stays as it was: the
        // interrupted claim still counts, unlike one given back through ReleaseAsync.
        await c.ExecAsync("UPDATE runs SET state = 'queued', worker = NULL, lease_until = NULL WHERE state = 'verifying'", null, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes the oldest queued run (or one whose worker's lease ran out) for <paramref name="worker"/>.
    /// On PostgreSQL the row lock is taken with SKIP LOCKED, so processes sharing the queue never take
    /// the same run; SQLite has one writer at a time, which does the same within its one process.
    /// </summary>
    public async Task<ClaimedRun?> ClaimAsync(string worker, TimeSpan lease, CancellationToken ct)
    {
        // SQLite has no FOR UPDATE syntax, so the clause must be empty there. It is fixed text,
        // never input, which is why it may be put into the SQL.
        var lockClause = store.Dialect == Dialect.Postgres ? "FOR UPDATE SKIP LOCKED" : "";
        // Read once, so the expiry test and the new lease use the same instant. At now = 1,000,000
        // a 60 second lease ends at 1,060,000, and others can take the run from 1,060,001, as the
        // comparison is strict.
        var now = Now;
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        // Choosing and marking happen in one statement, so no other claim can slip in between. An
        // expired run keeps its submitted_at and therefore its place ahead of newer ones; id
        // settles equal times. RETURNING gives the values after the update.
        await using var cmd = c.Sql($"""
            UPDATE runs SET state = 'verifying', worker = @worker, lease_until = @lease, attempts = attempts + 1
            WHERE id = (
                SELECT id FROM runs
                WHERE state = 'queued' OR (state = 'verifying' AND lease_until < @now)
                ORDER BY submitted_at, id
                LIMIT 1 {lockClause})
            RETURNING id, player_id, replay, daily_board, map, difficulty, seed, claim_score, claim_wave, claim_seconds, submitted_at, attempts
            """, null, ("@worker", worker), ("@lease", now + (long)lease.TotalMilliseconds), ("@now", now));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // No row means that nothing is queued and no lease has run out.
        if (!await r.ReadAsync(ct).ConfigureAwait(false)) return null;
        return new ClaimedRun(r.GetString(0), r.GetString(1), (byte[])r.GetValue(2), r.IsDBNull(3) ? null : r.GetString(3),
            r.GetInt32(4), r.GetString(5), r.GetInt64(6), r.GetInt32(7), r.GetInt32(8), r.GetDouble(9), r.GetInt64(10), r.GetInt32(11));
    }

    /// <summary>Gives a run back to the queue (its worker is stopping).</summary>
    public async Task ReleaseAsync(string runId, string worker, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        // Subtracting 1 undoes the increment made by ClaimAsync, so a worker's shutdown does not
        // use up an attempt. If another worker has since taken the run, no row matches and nothing
        // changes.
        await c.ExecAsync("UPDATE runs SET state = 'queued', worker = NULL, lease_until = NULL, attempts = attempts - 1 WHERE id = @id AND worker = @w AND state = 'verifying'",
            null, ct, ("@id", runId), ("@w", worker)).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns false when the run was no longer held by this worker, in which case neither the
    /// reason nor the finish time is written.
    /// </summary>
    public async Task<bool> RejectAsync(string runId, string worker, string reason, long verifyMs, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        return await c.ExecAsync("""
            UPDATE runs SET state = 'rejected', reason = @reason, finished_at = @t, lease_until = NULL, verify_ms = @ms
            WHERE id = @id AND worker = @w AND state = 'verifying'
            """, null, ct, ("@reason", reason), ("@t", Now), ("@ms", verifyMs), ("@id", runId), ("@w", worker)).ConfigureAwait(false) == 1;
    }

    /// <summary>Marks the run verified and puts it on its boards in one transaction; false when the run was no longer this worker's.</summary>
    public async Task<bool> VerifyAsync(ClaimedRun run, string worker, IReadOnlyList<string> boards, long verifyMs, CancellationToken ct)
    {
        // One instant serves both the run's finished_at and the verified_at of its entries, so the
        // run ties with itself across boards.
        var now = Now;
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        // The claimed score is stored as the verified one, so the caller must have confirmed the
        // claim before calling. The lease time is not tested: a worker that overran its lease can
        // still finish, as long as nobody else has claimed the run.
        int done = await c.ExecAsync("""
            UPDATE runs SET state = 'verified', verified_score = @score, finished_at = @t, lease_until = NULL, verify_ms = @ms
            WHERE id = @id AND worker = @w AND state = 'verifying'
            """, tx, ct, ("@score", run.ClaimScore), ("@t", now), ("@ms", verifyMs), ("@id", run.Id), ("@w", worker)).ConfigureAwait(false);
        // Leaving without a commit disposes the transaction, which rolls it back, and no board is
        // touched.
        if (done != 1) return false;
        foreach (var board in boards)
            await PutOnBoardAsync(c, tx, board, run.PlayerId, run.Id, run.ClaimScore, run.ClaimWave, run.ClaimSeconds, now, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return true;
    }

    /// <summary>One entry per player per board, their best; an equal score keeps the earlier run.</summary>
    internal static async Task PutOnBoardAsync(DbConnection c, DbTransaction? tx, string board, string player, string runId,
        int score, int wave, double seconds, long at, CancellationToken ct)
    {
        // The affected row count tells the cases apart: 1 means the player is new to this board, 0
        // that an entry exists and may need improving. Letting the primary key decide means that
        // two runs of one player finishing together cannot both count as new.
        int inserted = await c.ExecAsync("""
            INSERT INTO entries (board, player_id, run_id, score, wave, seconds, verified_at)
            VALUES (@b, @p, @r, @s, @w, @sec, @t)
            ON CONFLICT (board, player_id) DO NOTHING
            """, tx, ct, ("@b", board), ("@p", player), ("@r", runId), ("@s", score), ("@w", wave), ("@sec", seconds), ("@t", at)).ConfigureAwait(false);
        if (inserted == 1)
        {
            // Only a new entry raises the count, in the same transaction as the entry when the
            // caller passes one, so the stored size matches the rows. The first entry creates the
            // row with 1, the next makes it 2. The column is qualified because PostgreSQL finds a
            // bare name ambiguous here.
            await c.ExecAsync("""
                INSERT INTO board_counts (board, entries) VALUES (@b, 1)
                ON CONFLICT (board) DO UPDATE SET entries = board_counts.entries + 1
                """, tx, ct, ("@b", board)).ConfigureAwait(false);
            return;
        }
        // The score test sits in the WHERE clause, so comparing and writing are one step. With 500
        // stored, a new 500 changes nothing, while 620 replaces the whole entry, including
        // verified_at, and so ranks behind others who reached 620 earlier.
        await c.ExecAsync("""
            UPDATE entries SET run_id = @r, score = @s, wave = @w, seconds = @sec, verified_at = @t
            WHERE board = @b AND player_id = @p AND score < @s
            """, tx, ct, ("@b", board), ("@p", player), ("@r", runId), ("@s", score), ("@w", wave), ("@sec", seconds), ("@t", at)).ConfigureAwait(false);
    }

    public async Task<long> BoardSizeAsync(string board, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        return await BoardSizeAsync(c, board, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads the kept counter rather than counting entries. A board without a row gives null, which
    /// becomes 0.
    /// </summary>
    private static async Task<long> BoardSizeAsync(DbConnection c, string board, CancellationToken ct) =>
        Convert.ToInt64(await c.ScalarAsync("SELECT entries FROM board_counts WHERE board = @b", null, ct, ("@b", board)).ConfigureAwait(false) ?? 0L,
            CultureInfo.InvariantCulture);

    public async Task<(long Total, List<EntryRow> Entries)> PageAsync(string board, long offset, int limit, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        var (list, total) = await ReadEntriesAsync(c, board, offset, limit, ct).ConfigureAwait(false);
        // The board's size rides along with each row; a page past the end asks for it on its own.
        return (total ?? await BoardSizeAsync(c, board, ct).ConfigureAwait(false), list);
    }

    /// <summary>
    /// Total is null when the page has no rows, which tells PageAsync to ask separately. Offset and
    /// limit must not be negative: the list's capacity is set from limit.
    /// </summary>
    private static async Task<(List<EntryRow> Entries, long? Total)> ReadEntriesAsync(DbConnection c, string board, long offset, int limit, CancellationToken ct)
    {
        // The page is cut from the rank index alone (it covers every column the cut reads), then joined for
        // the rest: joining first would read a row and look up a name for every skipped entry.
        await using var cmd = c.Sql("""
            SELECT k.player_id, p.name, k.score, e.wave, e.seconds, k.verified_at,
                   (SELECT n.entries FROM board_counts n WHERE n.board = @b)
            FROM (SELECT player_id, score, verified_at, run_id FROM entries
                  WHERE board = @b
                  ORDER BY score DESC, verified_at, run_id
                  LIMIT @limit OFFSET @offset) k
            JOIN entries e ON e.board = @b AND e.player_id = k.player_id
            JOIN players p ON p.id = k.player_id
            ORDER BY k.score DESC, k.verified_at, k.run_id
            """, null, ("@b", board), ("@limit", limit), ("@offset", offset));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var list = new List<EntryRow>(limit);
        // Ranks follow from the position: with offset 20 the first row becomes 21. This holds
        // because the query sorts by the same keys that RankAsync counts by.
        long rank = offset;
        long? total = null;
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            list.Add(new EntryRow(++rank, r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetDouble(4), r.GetInt64(5)));
            total = r.IsDBNull(6) ? 0 : r.GetInt64(6);
        }
        return (list, total);
    }

    /// <summary>The player's rank on the board (null without an entry) and the board's size.</summary>
    public async Task<(long? Rank, long Total)> RankAsync(string board, string player, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        return (await RankAsync(c, board, player, ct).ConfigureAwait(false), await BoardSizeAsync(c, board, ct).ConfigureAwait(false));
    }

    /// <summary>
    /// With entries of 900, 700 verified at 10 and 700 verified at 20, the last gets 1 + 1 higher +
    /// 1 equal but earlier = 3. run_id breaks exact ties, so no two entries share a rank. A player
    /// without an entry yields no row, and so null.
    /// </summary>
    private static async Task<long?> RankAsync(DbConnection c, string board, string player, CancellationToken ct)
    {
        // Two range counts on the rank index: the higher scores, then the equal scores verified earlier.
        var found = await c.ScalarAsync("""
            SELECT 1 + (SELECT COUNT(*) FROM entries o WHERE o.board = e.board AND o.score > e.score)
                     + (SELECT COUNT(*) FROM entries o
                        WHERE o.board = e.board AND o.score = e.score
                          AND (o.verified_at < e.verified_at OR (o.verified_at = e.verified_at AND o.run_id < e.run_id)))
            FROM entries e WHERE e.board = @b AND e.player_id = @p
            """, null, ct, ("@b", board), ("@p", player)).ConfigureAwait(false);
        return found is null ? null : Convert.ToInt64(found, CultureInfo.InvariantCulture);
    }

    /// <summary>The player's rank and the <paramref name="span"/> entries above and below it.</summary>
    public async Task<(long? Rank, long Total, List<EntryRow> Entries)> AroundAsync(string board, string player, int span, CancellationToken ct)
    {
        await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
        var rank = await RankAsync(c, board, player, ct).ConfigureAwait(false);
        long total = await BoardSizeAsync(c, board, ct).ConfigureAwait(false);
        // Without an entry there is no place to centre on, so the list is empty, but the board's
        // size is still returned.
        if (rank is not { } at) return (null, total, []);
        // Rank is 1-based and the offset 0-based, hence the - 1. Rank 50 with span 5 starts at
        // offset 44, which is rank 45; rank 3 would start at -3 and is held at 0.
        long from = Math.Max(0, at - 1 - span);
        // Entries above, the player's own, then span below: rank 50 with span 5 gives 5 + 1 + 5 =
        // 11, and rank 3 gives 2 + 1 + 5 = 8. Near the bottom of the board the query simply
        // returns fewer.
        int count = (int)(at - 1 - from) + 1 + span;
        return (rank, total, (await ReadEntriesAsync(c, board, from, count, ct).ConfigureAwait(false)).Entries);
    }
}
