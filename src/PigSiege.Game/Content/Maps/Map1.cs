using System.Numerics;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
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
        var c = Center;
        float w = Width, d = Depth;

        Box(game, map, "Ground", new(c.X, -2f, c.Z), new(w, 4f, d), Grass, Tags.Ground, ContentLayers.Ground);
        // Meadow beyond the fences, so the world does not end at them.
        Flat(game, map, "meadow", new(c.X, -0.6f, c.Z), new(w * 5, d * 5), new Color(0.33f, 0.55f, 0.27f));
        // Paths of trodden dirt, for looks only.
        Flat(game, map, "path NS", new(0, 0.02f, c.Z), new(26, d), Dirt);
        Flat(game, map, "path EW", new(0, 0.03f, 250), new(w, 22), Dirt);

        // Bounds: fences all round, tall enough to keep everyone in.
        float fenceH = 40f;
        Box(game, map, "fence N", new(c.X, fenceH / 2, c.Z + d / 2 + 2), new(w + 8, fenceH, 4), Wood, Tags.Obstacles, ContentLayers.Obstacle);
        Box(game, map, "fence S", new(c.X, fenceH / 2, c.Z - d / 2 - 2), new(w + 8, fenceH, 4), Wood, Tags.Obstacles, ContentLayers.Obstacle);
        Box(game, map, "fence W", new(c.X - w / 2 - 2, fenceH / 2, c.Z), new(4, fenceH, d + 8), Wood, Tags.Obstacles, ContentLayers.Obstacle);
        Box(game, map, "fence E", new(c.X + w / 2 + 2, fenceH / 2, c.Z), new(4, fenceH, d + 8), Wood, Tags.Obstacles, ContentLayers.Obstacle);

        // Cover: barns, hay bales, stone walls and crates, spread so paths wind between them.
        BarnAt(game, map, new(-150, 0, 360), 0);
        BarnAt(game, map, new(160, 0, 100), 90);
        Box(game, map, "stone wall 1", new(-60, 5, 280), new(70, 10, 6), Stone, Tags.Obstacles, ContentLayers.Obstacle);
        Box(game, map, "stone wall 2", new(90, 5, 330), new(6, 10, 60), Stone, Tags.Obstacles, ContentLayers.Obstacle);
        Box(game, map, "stone wall 3", new(-120, 5, 100), new(6, 10, 80), Stone, Tags.Obstacles, ContentLayers.Obstacle);
        Box(game, map, "stone wall 4", new(30, 5, 50), new(80, 10, 6), Stone, Tags.Obstacles, ContentLayers.Obstacle);
        var bales = new Vector3[] { new(-200, 0, 220), new(-40, 0, 180), new(60, 0, 220), new(200, 0, 310), new(-210, 0, 20), new(120, 0, 410), new(-80, 0, 430), new(210, 0, 30) };
        for (int i = 0; i < bales.Length; i++)
            Box(game, map, "hay " + i, bales[i] + new Vector3(0, 4, 0), new(12, 8, 9), Hay, Tags.Obstacles, ContentLayers.Obstacle);
        var crates = new Vector3[] { new(40, 0, 300), new(-40, 0, 200), new(180, 0, 200), new(-170, 0, 160), new(0, 0, 120) };
        for (int i = 0; i < crates.Length; i++)
            Box(game, map, "crate " + i, crates[i] + new Vector3(0, 3.5f, 0), new(7, 7, 7), Wood, Tags.Obstacles, ContentLayers.Obstacle);

        // Below the map: touching it puts the pig back on the map.
        var net = game.CreateObject("safety net", map);
        net.Layer = ContentLayers.Respawn;
        net.Transform.Position = new Vector3(c.X, -80, c.Z);
        net.Add<BoxCollider>(b => b.size = new Vector3(w * 3, 4, d * 3));

        var spawners = game.CreateObject(Names.Spawners, map);
        spawners.Transform.Position = new Vector3(0, WaveTuning.SpawnerHeight, 0);
        var points = new SceneObject[SpawnPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = game.CreateObject("spawn point " + i, map);
            points[i].Transform.Position = SpawnPoints[i];
        }
        spawners.Add<SpawnEnemy>(s =>
        {
            s.zombie = zombies.Ordinary;
            s.fatzombie = zombies.Fat;
            s.devil = devils.Devil;
            s.fatdevil = devils.Fat;
            s.spawner = points;
            s.HowManyWillSpawn = WaveTuning.FirstWaveSpawnCalls;
            s.zombiespawn = true;
        });
        spawners.Add<Difficulty>(x => { x.level = Level; x.joystickcolorlevel = 0; });

        map.Add<MapGraph>(g =>
        {
            g.center = new Vector3(c.X, 0, c.Z);
            g.size = new Vector3(w, 12f, d);
            g.cellSize = WorldTuning.PathCellSize;
            g.obstacleMask = ContentLayers.PathObstacleMask;
        });
        return map;
    }

    private static void BarnAt(Game game, SceneObject map, Vector3 at, float yaw)
    {
        var barn = game.CreateObject("barn", map);
        barn.Transform.Position = at;
        barn.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Box(game, barn, "barn walls", new(0, 10, 0), new(44, 20, 30), Barn, Tags.Obstacles, ContentLayers.Obstacle, local: true);
        Models.Part(game, barn, "roof", Shape.Box, new Color(0.35f, 0.3f, 0.3f), new(0, 23, 0), new(48, 6, 34));
        Models.Part(game, barn, "door", Shape.Box, new Color(0.95f, 0.95f, 0.9f), new(0, 7, 15.2f), new(12, 14, 0.5f));
    }

    private static SceneObject Box(Game game, SceneObject parent, string name, Vector3 position, Vector3 size, Color color,
        string tag, int layer, bool local = false)
    {
        var o = game.CreateObject(name, parent);
        o.Tag = tag;
        o.Layer = layer;
        if (local) o.Transform.LocalPosition = position; else o.Transform.Position = position;
        o.Add<MeshRenderer>(r => { r.shape = Shape.Box; r.color = color; r.scale = size; });
        o.Add<BoxCollider>(b => b.size = size);
        return o;
    }

    private static void Flat(Game game, SceneObject parent, string name, Vector3 position, Vector2 size, Color color)
    {
        var o = game.CreateObject(name, parent);
        o.Transform.Position = position;
        o.Add<MeshRenderer>(r => { r.shape = Shape.Plane; r.color = color; r.scale = new Vector3(size.X, 1, size.Y); });
    }
}
