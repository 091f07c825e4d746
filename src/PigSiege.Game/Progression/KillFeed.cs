using PigSiege.Engine;

namespace PigSiege.Progression;

/// <summary>The four kinds of enemy a kill can be counted as.</summary>
public enum EnemyKind { Zombie, FatZombie, Devil, FatDevil }

/// <summary>
/// Tells whoever listens that an enemy died, of which kind and with which gun held: the run's figures and
/// the mission's counters listen. One per running game; listeners come and go with their level.
/// </summary>
public sealed class KillFeed
{
    public event Action<EnemyKind, string>? Killed;

    public static KillFeed Of(Game game)
    {
        var feed = game.Service<KillFeed>();
        if (feed is null) game.AddService(feed = new KillFeed());
        return feed;
    }

    /// <summary>A death of <paramref name="kind"/>, credited to the gun the pig holds now.</summary>
    public static void Report(Game game, EnemyKind kind)
    {
        var feed = Of(game);
        if (feed.Killed is not { } listeners) return;
        var gun = game.FindWithTag(Frame.Tags.Gun)?.Get<Weapons.GunProperties>();
        listeners(kind, gun?.Name ?? "none");
    }
}
