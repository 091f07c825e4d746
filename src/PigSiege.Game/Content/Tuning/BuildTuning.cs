using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Tuning;

/// <summary>Balance and shape of walls and the turret.</summary>
public static class BuildTuning
{
    /// <summary>Walls in the walls slot when map 1 starts.</summary>
    public const int Map1Walls = 5;
    /// <summary>Units ahead of the pig that a wall goes.</summary>
    public const int WallSpawnDistance = 22;
    /// <summary>
    /// A wall's x scale: every hit takes 1 off; at 4.1 or less it is worn (red), at 4.0 or less it breaks.
    /// 8.05 takes five hits and is worn at 4.05, below the colour reset's 4.1, which so leaves it red.
    /// </summary>
    public const float WallScaleX = 8.05f;
    /// <summary>World thickness per unit of x scale, so a fresh wall is about 5 thick and thins visibly.</summary>
    public const float WallThicknessPerScale = 0.6f;
    /// <summary>Taller than the 19 between a preview and a placed wall, so a preview over a wall overlaps it.</summary>
    public const float WallHeight = 26f;
    public const float WallLength = 36f;
    public static readonly Color WallAlbedo = new(0.86f, 0.74f, 0.56f);
    public static readonly Color WallTrim = new(0.55f, 0.36f, 0.2f);

    /// <summary>Map 1's turret: beside the pig's start, facing the way in from the west spawn.</summary>
    public static readonly Vector3 Map1Turret = new(-30, 0, 238);
    public const float TurretHeadHeight = 7f;
    /// <summary>Radius of the zone in which anything wakes the turret's aim.</summary>
    public const float TurretZone = 90f;
    public const int TurretBulletForce = 9000;

    public const float ShakeMagnitude = 1.6f;
}
