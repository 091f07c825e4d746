using System.Numerics;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content.Maps;

/// <summary>
/// Map 1, a farmyard, as a template: the ground, its fences and barns, the spawn points and "Spawners"
/// with the wave spawner and the map's level. Map selection carries a copy of it into the level.
/// </summary>
public static class Map1
{
    public const string Name = "Map 1";
    /// <summary>The map's level number: the pig's start position and what depends on the map.</summary>
    public const int Level = 1;

    public static readonly Vector3 Center = new(0, 0, 220);
    public const float Width = 560f;   // x extent of the ground
    public const float Depth = 520f;   // z extent of the ground
    public static readonly Vector3[] SpawnPoints =
    [
        new(-225, 0, 0), new(0, 0, -30), new(225, 0, 0), new(-240, 0, 250), new(240, 0, 250), new(0, 0, 470),
    ];

    public static readonly Color Grass = new(0.42f, 0.66f, 0.33f);
    public static readonly Color Dirt = new(0.62f, 0.5f, 0.34f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color Barn = new(0.72f, 0.2f, 0.16f);
    public static readonly Color Stone = new(0.6f, 0.6f, 0.62f);
    public static readonly Color Hay = new(0.9f, 0.78f, 0.35f);

    public static SceneObject MakeTemplate(Game game, ZombieTemplates zombies, DevilTemplates devils)
    {
        var map = game.CreateTemplate(Name);
        Ground(game, map);
        Fences(game, map);
        Cover(game, map);
        MapKit.SafetyNet(game, map, Center, Width, Depth);
        MapKit.Waves(game, map, SpawnPoints, Level, zombies, devils);
        MapKit.Graph(map, Center, Width, Depth);
        return map;
    }

    private static void Ground(Game game, SceneObject map)
    {
        var c = Center;
        MapKit.Box(game, map, "Ground", new(c.X, -2f, c.Z), new(Width, 4f, Depth), Grass, Tags.Ground, ContentLayers.Ground);
        // Meadow beyond the fences, so the world does not end at them.
        MapKit.Flat(game, map, "meadow", new(c.X, -0.6f, c.Z), new(Width * 5, Depth * 5), new Color(0.33f, 0.55f, 0.27f));
        // Paths of trodden dirt, for looks only.
        MapKit.Flat(game, map, "path NS", new(0, 0.02f, c.Z), new(26, Depth), Dirt);
        MapKit.Flat(game, map, "path EW", new(0, 0.03f, 250), new(Width, 22), Dirt);
    }

    /// <summary>Fences all round, tall enough to keep everyone in.</summary>
    private static void Fences(Game game, SceneObject map)
    {
        var c = Center;
        float w = Width, d = Depth, h = 40f;
        // Each fades while it stands between the camera and the pig's corner of the yard.
        MapKit.Obstacle(game, map, "fence N", new(c.X, h / 2, c.Z + d / 2 + 2), new(w + 8, h, 4), Wood).Add<WallFade>();
        MapKit.Obstacle(game, map, "fence S", new(c.X, h / 2, c.Z - d / 2 - 2), new(w + 8, h, 4), Wood).Add<WallFade>();
        MapKit.Obstacle(game, map, "fence W", new(c.X - w / 2 - 2, h / 2, c.Z), new(4, h, d + 8), Wood).Add<WallFade>();
        MapKit.Obstacle(game, map, "fence E", new(c.X + w / 2 + 2, h / 2, c.Z), new(4, h, d + 8), Wood).Add<WallFade>();
        // Boards across the corners: a pig chased into a corner slides along them and out.
        float leg = WorldTuning.FenceCornerBoard / MathF.Sqrt(8f);
        int i = 0;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var board = MapKit.Obstacle(game, map, "fence corner " + i++,
                new(c.X + sx * (w / 2 - leg), h / 2, c.Z + sz * (d / 2 - leg)), new(WorldTuning.FenceCornerBoard, h, 4), Wood);
            board.Transform.EulerAngles = new Vector3(0, sx * sz > 0 ? 45 : -45, 0);
            board.Add<WallFade>();
        }
    }

    /// <summary>Barns, stone walls, hay bales and crates, spread so paths wind between them.</summary>
    private static void Cover(Game game, SceneObject map)
    {
        BarnAt(game, map, new(-150, 0, 360), 0);
        BarnAt(game, map, new(160, 0, 100), 90);
        MapKit.RoundedObstacle(game, map, "stone wall 1", new(-60, 5, 280), new(70, 10, 6), Stone);
        MapKit.RoundedObstacle(game, map, "stone wall 2", new(90, 5, 330), new(6, 10, 60), Stone);
        MapKit.RoundedObstacle(game, map, "stone wall 3", new(-120, 5, 100), new(6, 10, 80), Stone);
        MapKit.RoundedObstacle(game, map, "stone wall 4", new(30, 5, 50), new(80, 10, 6), Stone);
        var bales = new Vector3[] { new(-200, 0, 220), new(-40, 0, 180), new(60, 0, 220), new(200, 0, 310), new(-210, 0, 20), new(120, 0, 410), new(-80, 0, 430), new(210, 0, 30) };
        for (int i = 0; i < bales.Length; i++)
            MapKit.RoundedObstacle(game, map, "hay " + i, bales[i] + new Vector3(0, 4, 0), new(12, 8, 9), Hay);
        var crates = new Vector3[] { new(40, 0, 300), new(-22, 0, 212), new(180, 0, 200), new(-170, 0, 160), new(0, 0, 120) };
        for (int i = 0; i < crates.Length; i++)
            MapKit.RoundedObstacle(game, map, "crate " + i, crates[i] + new Vector3(0, 3.5f, 0), new(7, 7, 7), Wood);
    }

    private static void BarnAt(Game game, SceneObject map, Vector3 at, float yaw)
    {
        var barn = game.CreateObject("barn", map);
        barn.Transform.Position = at;
        barn.Transform.EulerAngles = new Vector3(0, yaw, 0);
        MapKit.Obstacle(game, barn, "barn walls", new(0, 10, 0), new(44, 20, 30), Barn, local: true);
        Models.Part(game, barn, "roof", Shape.Box, new Color(0.35f, 0.3f, 0.3f), new(0, 23, 0), new(48, 6, 34));
        Models.Part(game, barn, "door", Shape.Box, new Color(0.95f, 0.95f, 0.9f), new(0, 7, 15.2f), new(12, 14, 0.5f));
    }
}
