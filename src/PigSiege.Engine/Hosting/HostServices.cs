using PigSiege.Engine.Core;
using PigSiege.Engine.Preferences;
using PigSiege.Engine.Services;

namespace PigSiege.Engine.Hosting;

/// <summary>What a host decides about a game's services beyond its <see cref="GameOptions"/>.</summary>
public sealed class HostServices
{
    /// <summary>The build's settings; null reads them from the data folder, or takes the defaults without one.</summary>
    public BuildSettings? Settings { get; init; }

    /// <summary>Makes the connectivity probe from the settings; null gives a probe that touches no network.</summary>
    public Func<BuildSettings, IConnectivityProbe>? Probe { get; init; }

    /// <summary>
    /// Registers the game's local services: the data folder (when the options name one) with its lock,
    /// the plain and checked preference stores, the build's settings, the local leaderboard, the local
    /// ad stand-in and the probe. Each host calls this once, right after making its game.
    /// </summary>
    public static Game Compose(Game game, HostServices? host = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        host ??= new HostServices();
        var options = game.Options;
        var log = game.Log;
        var folder = options.DataFolder is null ? null : SaveFolder.Open(options.DataFolder);
        if (folder is not null)
        {
            game.AddService(folder);
            if (folder.Problem is { } problem) log.Warn(problem);
            if (folder.Repaired is { } repaired) log.Warn(repaired);
        }
        var prefs = folder is null or { Access: SaveFolderAccess.None }
            ? new PreferenceStore(log)
            : new PreferenceStore(folder.Path, log, file: new PreferenceFileOptions
            {
                WriteInBackground = true,
                ReadOnly = !folder.CanSave,
                MaxFileBytes = options.MaxPreferenceBytes,
            });
        game.AddService(prefs);
        game.AddService(folder is null
            ? new CheckedPreferences(prefs, InMemoryDigestKey(options.Seed), log)
            : new CheckedPreferences(prefs, Path.Combine(folder.Path, "settings"), folder.Access, log));
        game.AddService<ILeaderboard>(new LocalLeaderboard(game, options.LeaderboardId,
            folder is null or { Access: SaveFolderAccess.None } ? null : folder.Path, readOnly: folder is { CanSave: false }));
        var settings = host.Settings ?? LoadSettings(folder, log);
        game.AddService(settings);
        game.AddService<IAdService>(new LocalAdService(game, settings));
        game.AddService<IConnectivityProbe>(host.Probe?.Invoke(settings) ?? new OfflineConnectivityProbe());
        return game;
    }

    // Only the folder's owner writes the defaults; a copy that cannot save reads an existing (regular) file or takes the defaults.
    private static BuildSettings LoadSettings(SaveFolder? folder, DebugLog log) =>
        folder is { CanSave: true }
        || (folder is { Access: SaveFolderAccess.ReadOnly } && SafeFile.Probe(Path.Combine(folder.Path, BuildSettings.FileName)) == EntryKind.Regular)
            ? BuildSettings.LoadOrCreate(folder.Path, log)
            : new BuildSettings();

    // Games without a data folder (tests, verification) still produce digests, with a key that lives as long as they do.
    private static byte[] InMemoryDigestKey(int seed)
    {
        var key = new byte[32];
        var random = new RandomSource(seed);
        for (int i = 0; i < key.Length; i += 4) BitConverter.TryWriteBytes(key.AsSpan(i), random.NextUInt());
        return key;
    }
}
