/*
 * Gathers a run's wall and turret counters in one object held as a game service; the first Of call
 * creates it, so later callers share the same counts.
 */
using PigSiege.Engine;

namespace PigSiege.Building;

/// <summary>The run's building figures for the end-of-run summary.</summary>
public sealed class BuildStats
{
    public int WallsPlaced;
    public int WallsBroken;
    public int TurretShots;
    public int TurretKills;

    public string Summary() => $"walls_placed={WallsPlaced} walls_broken={WallsBroken} turret_shots={TurretShots} turret_kills={TurretKills}";

    public static BuildStats Of(Game game)
    {
        var s = game.Service<BuildStats>();
        if (s is null) game.AddService(s = new BuildStats());
        return s;
    }
}
