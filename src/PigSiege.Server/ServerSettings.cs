namespace PigSiege.Server;

/// <summary>The server's configuration, read once at start-up (appsettings, environment, command line).</summary>
public sealed class ServerSettings
{
    /// <summary>Folder of the SQLite file when no PostgreSQL connection string is set.</summary>
    public required string DataFolder { get; init; }
    /// <summary>PostgreSQL connection string (<c>ConnectionStrings:Postgres</c>); null or empty for SQLite.</summary>
    public string? Postgres { get; init; }
    /// <summary>Verification threads in this process; 0 leaves the queue to other processes.</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);
    /// <summary>Wall time every run gets for its re-simulation, plus <see cref="BudgetPerGameSecond"/> for each second it claims.</summary>
    public double BudgetBaseSeconds { get; init; } = 10;
    public double BudgetPerGameSecond { get; init; } = 0.5;
    /// <summary>How long a worker may hold a run before another process takes it back (a worker that died).</summary>
    public double LeaseSeconds { get; init; }
    public int PollMilliseconds { get; init; } = 500;
    public int MaxAttempts { get; init; } = 3;
    public int ReplayBytes { get; init; } = 512 * 1024;
    public int PlayerPerMinute { get; init; } = 20;
    public int AddressPerMinute { get; init; } = 120;
    /// <summary>Names this process's workers in the queue; unique per process by default.</summary>
    public string ServerId { get; init; } = $"{Environment.MachineName}-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}";

    /// <summary>Longest claimed run a replay may hold: one day of play.</summary>
    public const double MaxGameSeconds = 86400;

    public TimeSpan BudgetFor(double gameSeconds) =>
        TimeSpan.FromSeconds(BudgetBaseSeconds + BudgetPerGameSecond * Math.Clamp(gameSeconds, 0, MaxGameSeconds));

    public TimeSpan Lease => LeaseSeconds > 0 ? TimeSpan.FromSeconds(LeaseSeconds) : BudgetFor(MaxGameSeconds) + TimeSpan.FromMinutes(1);

    /// <summary>The request body cap: the replay in base64 and a little room for the claim.</summary>
    public int MaxRunBodyBytes => (ReplayBytes + 2) / 3 * 4 + 4096;

    public static ServerSettings From(IConfiguration c)
    {
        var d = new ServerSettings { DataFolder = "" };
        string? data = c["data"];
        if (string.IsNullOrWhiteSpace(data))
        {
            var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            data = Path.Combine(home, "PigSiege", "server");
        }
        var v = c.GetSection("Verification");
        var r = c.GetSection("RateLimit");
        return new ServerSettings
        {
            DataFolder = Path.GetFullPath(data),
            Postgres = c.GetConnectionString("Postgres"),
            Workers = Math.Clamp(v.GetValue("Workers", d.Workers), 0, 256),
            BudgetBaseSeconds = Math.Clamp(v.GetValue("BudgetBaseSeconds", d.BudgetBaseSeconds), 0.01, 3600),
            BudgetPerGameSecond = Math.Clamp(v.GetValue("BudgetPerGameSecond", d.BudgetPerGameSecond), 0, 10),
            LeaseSeconds = Math.Clamp(v.GetValue("LeaseSeconds", 0.0), 0, 86400 * 2),
            PollMilliseconds = Math.Clamp(v.GetValue("PollMilliseconds", d.PollMilliseconds), 10, 60000),
            MaxAttempts = Math.Clamp(v.GetValue("MaxAttempts", d.MaxAttempts), 1, 100),
            ReplayBytes = Math.Clamp(c.GetValue("Limits:ReplayBytes", d.ReplayBytes), 1024, 16 * 1024 * 1024),
            PlayerPerMinute = Math.Clamp(r.GetValue("PlayerPerMinute", d.PlayerPerMinute), 1, 1_000_000),
            AddressPerMinute = Math.Clamp(r.GetValue("AddressPerMinute", d.AddressPerMinute), 1, 1_000_000),
            ServerId = c["ServerId"] is { Length: > 0 and <= 64 } id ? id : d.ServerId,
        };
    }
}
