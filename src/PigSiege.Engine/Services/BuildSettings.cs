using System.Text.Json;
using System.Text.Json.Serialization;
using PigSiege.Engine.Core;
using PigSiege.Engine.Preferences;

namespace PigSiege.Engine.Services;

/// <summary>
/// Settings of the build that are not player preferences: where the connectivity probe looks, how long
/// it may take, the advertising identifiers and the local ad stand-in's behaviour. They live in
/// "game-settings.json" in the data folder, which is written with the defaults when it is missing, so an
/// operator edits a file instead of the code. Identifiers are never written to the log.
/// </summary>
public sealed record BuildSettings
{
    // The members have setters rather than init-only ones: the build-time serializer gives an init-only
    // member missing from the file its type's default instead of the value written here.
    public const string FileName = "game-settings.json";
    public const string DefaultProbeAddress = "http://example.com/";

    /// <summary>The address the connectivity probe fetches with one plain GET.</summary>
    public string ProbeAddress { get; set; } = DefaultProbeAddress;
    /// <summary>Longest the probe may take, from the start of the request to the last byte of the answer.</summary>
    public double ProbeTimeoutSeconds { get; set; } = 5;

    /// <summary>The online leaderboard server's address; empty (the default) keeps the game offline.</summary>
    public string LeaderboardAddress { get; set; } = "";

    public string AdAppId { get; set; } = "local-app";
    public string AdBannerUnitId { get; set; } = "local-banner";
    public string AdInterstitialUnitId { get; set; } = "local-interstitial";
    public string AdRewardedUnitId { get; set; } = "local-rewarded";

    /// <summary>Real seconds the local ad service takes to load an ad.</summary>
    public double AdLoadDelaySeconds { get; set; } = 1.5;
    /// <summary>When set, every load fails with this message (for trying the failure path).</summary>
    public string AdFailMessage { get; set; } = "";
    /// <summary>Real seconds a local rewarded ad runs before its reward.</summary>
    public double AdShowSeconds { get; set; } = 3;

    /// <summary>The probe's time-out as a span, kept between 0.1 and 60 seconds.</summary>
    [JsonIgnore]
    public TimeSpan ProbeTimeout => TimeSpan.FromSeconds(Clamp(ProbeTimeoutSeconds, 0.1, 60, 5));

    [JsonIgnore]
    public double LoadDelay => Clamp(AdLoadDelaySeconds, 0, 60, 1.5);
    [JsonIgnore]
    public double ShowSeconds => Clamp(AdShowSeconds, 0.5, 60, 3);

    /// <summary>The probe address when it is an absolute http or https address; null otherwise.</summary>
    [JsonIgnore]
    public Uri? ProbeUri =>
        Uri.TryCreate(ProbeAddress, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    /// <summary>The leaderboard server when its address is an absolute http or https address; null (offline) otherwise.</summary>
    [JsonIgnore]
    public Uri? LeaderboardUri =>
        Uri.TryCreate(LeaderboardAddress, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    private static double Clamp(double v, double lo, double hi, double fallback) => double.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;

    /// <summary>Reads the settings file in <paramref name="folder"/>, writing the defaults when there is none.
    /// A damaged file is left as it is and the defaults are used.</summary>
    public static BuildSettings LoadOrCreate(string folder, DebugLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (SafeFile.Probe(path) == EntryKind.Missing)
            {
                var defaults = new BuildSettings();
                Directory.CreateDirectory(folder);
                SafeFile.Create(path, JsonSerializer.SerializeToUtf8Bytes(defaults, SettingsJson.Default.BuildSettings), ownerOnly: false);
                return defaults;
            }
            // Only a regular file of a sane size is opened: a pipe in its place would never finish reading.
            if (SafeFile.Read(path, 64 * 1024, out var bytes, out var problem) != ReadOutcome.Ok)
                throw new IOException(problem);
            var read = JsonSerializer.Deserialize(bytes, SettingsJson.Default.BuildSettings) ?? new BuildSettings();
            return read.Checked(log);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"settings file unreadable, using the defaults: {path}: {ex.Message}");
            return new BuildSettings();
        }
    }

    /// <summary>Missing texts read as their defaults; an unusable probe address is reported (not echoed) and replaced.</summary>
    internal BuildSettings Checked(DebugLog log)
    {
        var d = new BuildSettings();
        var s = this with
        {
            ProbeAddress = ProbeAddress ?? d.ProbeAddress,
            LeaderboardAddress = LeaderboardAddress?.Trim() ?? "",
            AdAppId = string.IsNullOrWhiteSpace(AdAppId) ? d.AdAppId : AdAppId,
            AdBannerUnitId = string.IsNullOrWhiteSpace(AdBannerUnitId) ? d.AdBannerUnitId : AdBannerUnitId,
            AdInterstitialUnitId = string.IsNullOrWhiteSpace(AdInterstitialUnitId) ? d.AdInterstitialUnitId : AdInterstitialUnitId,
            AdRewardedUnitId = string.IsNullOrWhiteSpace(AdRewardedUnitId) ? d.AdRewardedUnitId : AdRewardedUnitId,
            AdFailMessage = AdFailMessage ?? "",
        };
        if (s.ProbeUri is null)
        {
            log.Warn("settings: the probe address is not an absolute http or https address; using the default");
            s = s with { ProbeAddress = d.ProbeAddress };
        }
        if (s.LeaderboardAddress.Length > 0 && s.LeaderboardUri is null)
        {
            log.Warn("settings: the leaderboard address is not an absolute http or https address; staying offline");
            s = s with { LeaderboardAddress = "" };
        }
        return s;
    }
}
