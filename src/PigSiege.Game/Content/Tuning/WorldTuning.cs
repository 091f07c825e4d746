using System.Numerics;

namespace PigSiege.Content.Tuning;

// The files in this folder hold the values the content sets on components and templates when it
// builds them: one file per subsystem, named members only. Units: world units (the pig is about 8
// long), seconds, hit points. Not here: each map's own layout (its file in Maps/), and the rules the
// game must keep exactly, which live as named tables in the code that runs them (the unlock ladder in
// Scores, the spawner's score tables, wave growth and heights in SpawnEnemy).

/// <summary>The physics world of the level and the path grid laid over a map.</summary>
public static class WorldTuning
{
    public static readonly Vector3 Gravity = new(0, -60f, 0);
    public const float PathCellSize = 5f;
    /// <summary>How round obstacle corners are to bodies (at most half the obstacle's thickness); they look square.</summary>
    public const float CornerRadius = 2.5f;
    /// <summary>How long the slanted boards across each fence corner are, so no corner is a right-angled pocket.</summary>
    public const float FenceCornerBoard = 60f;
}
