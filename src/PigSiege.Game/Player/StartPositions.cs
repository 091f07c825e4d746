using System.Numerics;

namespace PigSiege.Player;

/// <summary>Where the pig is put on each map, by the pig's own map index and by the map's level number.</summary>
public static class StartPositions
{
    public static Vector3? ByPlayerLevel(int level) => level switch
    {
        1 => new Vector3(300, -18, 300),
        2 => new Vector3(400, -20, 200),
        3 => new Vector3(0, 5, 250),
        4 => new Vector3(-70, -20, 200),
        5 => new Vector3(30, 0, 210),
        6 => new Vector3(50, 10, 200),
        _ => null,
    };

    public static Vector3? ByDifficultyLevel(int level) => level switch
    {
        1 => new Vector3(0, 5, 250),
        2 => new Vector3(400, -18, 200),
        3 => new Vector3(30, 10, 210),
        4 => new Vector3(30, 10, 210),
        5 => new Vector3(100, -17, 200),
        6 => new Vector3(400, -18, 200),
        _ => null,
    };

    /// <summary>The map level of the mission yard, which lies away from and below the farmyard.</summary>
    public const int MissionMapLevel = 2;

    /// <summary>How long after the level starts the pig is placed, so that the scene has settled.</summary>
    public const float Delay = 0.1f;
}
