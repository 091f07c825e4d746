/*
 * Supplies the databases the tests run on: attributes that turn a theory into one case per store,
 * and TestStore, which creates and removes the database itself. A test receives the StoreKind from
 * the attribute, passes it to CreateAsync and gives the result to a ServerHost. The PostgreSQL
 * side depends on one environment variable, read afresh at each use.
 */
using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace PigSiege.Server.Tests;

public enum StoreKind { Sqlite, Postgres }

/// <summary>Runs a theory on the embedded SQLite store.</summary>
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Sqlite]];
}

/// <summary>
/// Runs a theory on a real PostgreSQL server named by <c>PIGSIEGE_TEST_POSTGRES</c> (a connection string;
/// .ci/run starts a throwaway cluster and sets it). Without it the case is skipped, saying so.
/// </summary>
public sealed class OnPostgresAttribute : DataAttribute
{
    public const string Variable = "PIGSIEGE_TEST_POSTGRES";
    /// <summary>
    /// An empty variable counts as unset, so the case is skipped instead of failing on connecting.
    /// </summary>
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public OnPostgresAttribute()
    {
        if (ConnectionString is null) Skip = $"no PostgreSQL: set {Variable} to a connection string (.ci/run starts one) to run this case on it";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres]];
}

/// <summary>A fresh, empty database for one test: a temporary folder for SQLite, a schema of its own on PostgreSQL.</summary>
public sealed class TestStore : IAsyncDisposable
{
    /// <summary>
    /// Null on SQLite, which tells DisposeAsync that there is no schema to drop.
    /// </summary>
    private readonly string? _schema;

    private TestStore(StoreKind kind, string? folder, string? connectionString, string? schema)
    {
        Kind = kind;
        DataFolder = folder;
        ConnectionString = connectionString;
        _schema = schema;
    }

    public StoreKind Kind { get; }
    public string? DataFolder { get; }
    public string? ConnectionString { get; }

    /// <summary>
    /// The folder is made for PostgreSQL too, because ServerHost passes it to the server in either
    /// case.
    /// </summary>
    public static async Task<TestStore> CreateAsync(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("pigsiege-server-test-").FullName;
        if (kind == StoreKind.Sqlite) return new TestStore(kind, folder, null, null);
        var baseCs = OnPostgresAttribute.ConnectionString ?? throw new InvalidOperationException("no PostgreSQL configured");
        // Identifiers cannot be sent as parameters, so the name goes into the SQL text. The prefix
        // and 16 hex digits make it valid without quotes.
        var schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(baseCs))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // The search path sends unqualified table names to this schema, which keeps tests on one
        // database apart.
        var cs = new NpgsqlConnectionStringBuilder(baseCs) { SearchPath = schema }.ToString();
        return new TestStore(kind, folder, cs, schema);
    }

    public async ValueTask DisposeAsync()
    {
        if (_schema is not null)
        {
            try
            {
                // Closes idle pooled connections, including those of the server just stopped,
                // before the schema goes.
                NpgsqlConnection.ClearAllPools();
                await using var c = new NpgsqlConnection(OnPostgresAttribute.ConnectionString);
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", c);
                await cmd.ExecuteNonQueryAsync();
            }
            catch (NpgsqlException) { }
        }
        if (DataFolder is not null)
        {
            // Pooled connections keep the database file open, and on Windows an open file cannot
            // be deleted. A folder that still resists is left behind rather than failing the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
