using System.Numerics;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content.Maps;

/// <summary>What every map template is made of: solid boxes, flat looks, the safety net, "Spawners" and the path graph.</summary>
public static class MapKit
{
    /// <summary>A solid, visible box; <paramref name="local"/> places it relative to its parent.</summary>
    public static SceneObject Box(Game game, SceneObject parent, string name, Vector3 position, Vector3 size, Color color,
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

    /// <summary>An obstacle: a box on the obstacle layer, which blocks the enemies' paths.</summary>
    public static SceneObject Obstacle(Game game, SceneObject parent, string name, Vector3 position, Vector3 size, Color color, bool local = false) =>
        Box(game, parent, name, position, size, color, Tags.Obstacles, ContentLayers.Obstacle, local);

    /// <summary>
    /// An obstacle that looks like a box but whose upright edges are round to whatever runs into it: its
    /// body is two crossed boxes, each short of the corners by the corner radius, and a round post in
    /// each corner. A body pressed along a face slides off its end instead of catching on the corner.
    /// </summary>
    public static SceneObject RoundedObstacle(Game game, SceneObject parent, string name, Vector3 position, Vector3 size, Color color, bool local = false)
    {
        var o = Obstacle(game, parent, name, position, size, color, local);
        float r = MathF.Min(MathF.Min(size.X, size.Z) * 0.5f, WorldTuning.CornerRadius);
        o.Get<BoxCollider>()!.size = new Vector3(size.X, size.Y, size.Z - 2 * r);
        var across = game.CreateObject(name + " across", o);
        Solid(across);
        across.Add<BoxCollider>(b => b.size = new Vector3(size.X - 2 * r, size.Y, size.Z));
        int i = 0;
        var placed = new HashSet<Vector3>();
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // A wall as thin as two radii gets one round end each side, not two posts.
            var at = new Vector3(sx * (size.X * 0.5f - r), 0, sz * (size.Z * 0.5f - r));
            if (!placed.Add(at)) continue;
            var post = game.CreateObject(name + " corner " + i++, o);
            Solid(post);
            post.Transform.LocalPosition = at;
            post.Add<CapsuleCollider>(c => { c.radius = r; c.height = size.Y + r * 2; });
        }
        return o;
    }

    private static void Solid(SceneObject part)
    {
        part.Tag = Tags.Obstacles;
        part.Layer = ContentLayers.Obstacle;
    }

    /// <summary>A plane for looks only: nothing collides with it.</summary>
    public static void Flat(Game game, SceneObject parent, string name, Vector3 position, Vector2 size, Color color)
    {
        var o = game.CreateObject(name, parent);
        o.Transform.Position = position;
        o.Add<MeshRenderer>(r => { r.shape = Shape.Plane; r.color = color; r.scale = new Vector3(size.X, 1, size.Y); });
    }

    /// <summary>Below the map: touching it puts the pig back on the map.</summary>
    public static void SafetyNet(Game game, SceneObject map, Vector3 center, float width, float depth, float groundY = 0)
    {
        var net = game.CreateObject("safety net", map);
        net.Layer = ContentLayers.Respawn;
        net.Transform.Position = new Vector3(center.X, groundY - 80, center.Z);
        net.Add<BoxCollider>(b => b.size = new Vector3(width * 3, 4, depth * 3));
        net.Add<Frame.FallGuard>(g => g.playArea = new System.Numerics.Vector2(width, depth));
    }

    /// <summary>"Spawners" with the wave spawner over the map's spawn points, and the map's level in <c>Difficulty</c>.</summary>
    public static SpawnEnemy Waves(Game game, SceneObject map, Vector3[] spawnPoints, int level, ZombieTemplates zombies, DevilTemplates devils, float groundY = 0)
    {
        var spawners = game.CreateObject(Names.Spawners, map);
        spawners.Transform.Position = new Vector3(0, groundY + WaveTuning.SpawnerHeight, 0);
        var points = new SceneObject[spawnPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = game.CreateObject("spawn point " + i, map);
            points[i].Transform.Position = spawnPoints[i];
        }
        var spawner = spawners.Add<SpawnEnemy>(s =>
        {
            s.zombie = zombies.Ordinary;
            s.fatzombie = zombies.Fat;
            s.devil = devils.Devil;
            s.fatdevil = devils.Fat;
            s.spawner = points;
            s.HowManyWillSpawn = WaveTuning.FirstWaveSpawnCalls;
            s.zombiespawn = true;
        });
        spawners.Add<Difficulty>(x => { x.level = level; x.joystickcolorlevel = 0; });
        spawners.Add<Level.DifficultyStart>();
        return spawner;
    }

    /// <summary>The path graph over the map's ground, scanned when the map starts.</summary>
    public static void Graph(SceneObject map, Vector3 center, float width, float depth, float groundY = 0)
    {
        map.Add<MapGraph>(g =>
        {
            g.center = new Vector3(center.X, groundY, center.Z);
            g.size = new Vector3(width, 12f, depth);
            g.cellSize = WorldTuning.PathCellSize;
            g.obstacleMask = ContentLayers.PathObstacleMask;
        });
    }
}
