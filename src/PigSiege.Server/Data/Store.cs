using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace PigSiege.Server.Data;

public enum Dialect { Sqlite, Postgres }

/// <summary>
/// The one database the server keeps: an embedded SQLite file in the data folder, or PostgreSQL when a
/// connection string is configured. Both take the same SQL (standard upserts, RETURNING) except where a
/// dialect is named; every value goes in as a parameter.
/// </summary>
public sealed class Store : IDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _postgres;
    private volatile bool _walSet;

    private Store(Dialect dialect, string connectionString, string description)
    {
        Dialect = dialect;
        _connectionString = connectionString;
        Description = description;
        if (dialect == Dialect.Postgres) _postgres = NpgsqlDataSource.Create(connectionString);
    }

    public Dialect Dialect { get; }
    /// <summary>What the store is, for the log: never the connection string (it may hold a password).</summary>
    public string Description { get; }

    public static Store Sqlite(string file)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString();
        return new Store(Dialect.Sqlite, cs, "sqlite " + file);
    }

    public static Store Postgres(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Every query here is a few index reads: compiling one with the JIT (which a deep page's cost
        // estimate triggers) takes longer than running it. An operator's own Options win.
        if (string.IsNullOrEmpty(b.Options)) b.Options = "-c jit=off";
        return new Store(Dialect.Postgres, b.ConnectionString, $"postgresql database {b.Database} on {b.Host}");
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct).ConfigureAwait(false);
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct).ConfigureAwait(false);
        if (!_walSet)
        {
            // WAL (kept in the file once set) lets board reads go on while a worker writes.
            using var wal = c.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode=WAL";
            await wal.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            _walSet = true;
        }
        // In WAL mode NORMAL keeps every commit through a crash of the process (what a killed server
        // meets); only a power cut can lose the last commits, which a client then sends again.
        using var sync = c.CreateCommand();
        sync.CommandText = "PRAGMA synchronous=NORMAL";
        await sync.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return c;
    }

    public void Dispose() => _postgres?.Dispose();
}

internal static class DbExtensions
{
    public static DbCommand Sql(this DbConnection c, string sql, DbTransaction? tx = null, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> ExecAsync(this DbConnection c, string sql, DbTransaction? tx, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = c.Sql(sql, tx, args);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public static async Task<object?> ScalarAsync(this DbConnection c, string sql, DbTransaction? tx, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = c.Sql(sql, tx, args);
        var v = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return v is DBNull ? null : v;
    }
}
