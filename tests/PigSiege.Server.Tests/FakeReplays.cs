using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using PigSiege.Server.Verification;

namespace PigSiege.Server.Tests;

/// <summary>
/// A stand-in replay format for the queue's own tests (sharing, restarts, ranking), where what matters
/// is which runs get played and how often, not the game: a replay is JSON with a header and a list of
/// "inputs"; playing it scores their sum, reaches one wave per input and lasts 1.5 s per input. The
/// digest covers the seed and the inputs, so an edited input shows as a differing digest.
/// </summary>
public sealed class FakeReplays : IReplayEngine
{
    public const string Build = "test-build";
    public const string Content = "test-content";

    public string BuildVersion => Build;
    public string ContentHash => Content;

    /// <summary>Re-simulations per replay (by its seed).</summary>
    public ConcurrentDictionary<long, int> Played { get; } = new();
    /// <summary>Wall time each re-simulation takes.</summary>
    public TimeSpan Delay { get; set; }
    /// <summary>When set, a re-simulation waits for it (or for cancellation) before playing.</summary>
    public TaskCompletionSource? Gate { get; set; }

    public sealed record Doc(long Seed, int Map, string? Difficulty, string Build, string Content, int Score, int Wave, double Seconds, string Digest, int[] Inputs);

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static string DigestOf(long seed, int[] inputs) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seed + ":" + string.Join(',', inputs))));

    /// <summary>An honest replay of <paramref name="inputs"/>.</summary>
    public static Doc Honest(long seed, params int[] inputs) =>
        new(seed, 1, "normal", Build, Content, inputs.Sum(), inputs.Length, inputs.Length * 1.5, DigestOf(seed, inputs), inputs);

    public static byte[] Bytes(Doc d) => JsonSerializer.SerializeToUtf8Bytes(d, Json);

    public bool TryRead(ReadOnlySpan<byte> bytes, out ReplayFacts? facts, out string error)
    {
        facts = null;
        error = "";
        try
        {
            var d = JsonSerializer.Deserialize<Doc>(bytes, Json);
            if (d?.Inputs is null || d.Build is null || d.Content is null || d.Digest is null) { error = "not a replay"; return false; }
            facts = new ReplayFacts(d.Seed, d.Map, d.Difficulty ?? "normal", d.Build, d.Content, d.Digest, d.Score, d.Wave, d.Seconds, null);
            return true;
        }
        catch (JsonException) { error = "not a replay"; return false; }
    }

    public ReplayResult Resimulate(ReadOnlySpan<byte> bytes, TimeSpan wallBudget, CancellationToken ct)
    {
        var d = JsonSerializer.Deserialize<Doc>(bytes, Json)!;
        Played.AddOrUpdate(d.Seed, 1, (_, n) => n + 1);
        Gate?.Task.Wait(ct);
        if (Delay > TimeSpan.Zero)
        {
            if (Delay > wallBudget)
            {
                ct.WaitHandle.WaitOne(wallBudget);
                return new ReplayResult(false, null, 0, 0, 0, TimedOut: true, null, null);
            }
            ct.WaitHandle.WaitOne(Delay);
        }
        var digest = DigestOf(d.Seed, d.Inputs);
        return new ReplayResult(digest == d.Digest, digest, d.Inputs.Sum(), d.Inputs.Length, d.Inputs.Length * 1.5, false, null, null);
    }
}
