using PigSiege.Engine;

namespace PigSiege.Progression;

/// <summary>A kill as the player sees it: the kind, where in the world, the points it scored.</summary>
public readonly record struct KillSeen(EnemyKind Kind, System.Numerics.Vector3 At, int Points);

/// <summary>The four kinds of enemy a kill can be counted as.</summary>
public enum EnemyKind { Zombie, FatZombie, Devil, FatDevil }

/// <summary>
/// Tells whoever listens that an enemy died, of which kind and with which gun held: the run's figures and
/// the mission's counters listen. One per running game; listeners come and go with their level.
/// </summary>
public sealed class KillFeed
{
    public event Action<EnemyKind, string>? Killed;
    /// <summary>Where a kill happened and what it scored: for the feedback drawn over the field.</summary>
    public event Action<KillSeen>? Seen;

    public static KillFeed Of(Game game)
    {
        var feed = game.Service<KillFeed>();
        if (feed is null) game.AddService(feed = new KillFeed());
        return feed;
    }

    /// <summary>A death of <paramref name="kind"/>, credited to the gun the pig holds now.</summary>
    public static void Report(Game game, EnemyKind kind, System.Numerics.Vector3 at, int points)
    {
        Of(game).Seen?.Invoke(new KillSeen(kind, at, points));
        Report(game, kind);
    }

    public static void Report(Game game, EnemyKind kind)
    {
        var feed = Of(game);
        if (feed.Killed is not { } listeners) return;
        var gun = game.FindWithTag(Frame.Tags.Gun)?.Get<Weapons.GunProperties>();
        listeners(kind, gun?.Name ?? "none");
    }
}
