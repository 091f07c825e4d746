/*
 * Builds the walled manor map as one template object, with all scenery, spawners and mission parts
 * hung beneath it. MakeTemplate creates the root and passes it to the private builders, then has
 * MapKit add the safety net, the wave spawner and the path graph. Solid pieces come from
 * MapKit.Obstacle or are given the obstacle tag and layer by hand, and the path scan run when the
 * map starts depends on that layer. The outer walls and gate are derived from Center, Width and
 * Depth, while the garden and the spawn points use fixed world coordinates.
 */
using System.Numerics;
using PigSiege.Content.Level;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content.Maps;

/// <summary>
/// Map 2, the mission map, as a template: a walled manor yard with the house to the north, hedged
/// garden beds, a fountain, a closed iron gate in the south wall and spawn points all round inside the
/// walls; "Spawners" at map level 2 and <see cref="MansionLevel"/> with its counters. The yard lies
/// lower than map 1, where the pig's start positions for map level 2 put it.
/// </summary>
public static class Map2
{
    public const string Name = "Map 2";
    /// <summary>The map's level number: the mission map.</summary>
    public const int Level = 2;
    public const string MissionObject = "Mansion";

    /// <summary>The top of the yard's ground.</summary>
    public const float GroundY = -20f;
    /// <summary>
    /// Moving this shifts the ground, outer walls, gate, net and graph, but the spawn points, the
    /// hedges and the z of the house, fountain, drive and walk are literals that must be moved by
    /// hand. With Width and Depth it gives a yard of x 200 to 600 and z 40 to 400.
    /// </summary>
    public static readonly Vector3 Center = new(400, GroundY, 220);
    public const float Width = 400f;   // x extent inside the walls
    public const float Depth = 360f;   // z extent inside the walls
    public const float WallHeight = 30f;
    /// <summary>
    /// Shared by Walls, which leaves this gap, and Gate, which fills it, so the two stay matched.
    /// The bars are the exception: their count and spacing are fixed to suit 44.
    /// </summary>
    public const float GateWidth = 44f;

    /// <summary>
    /// World positions, which must stay inside the walls and outside the solid boxes. The two at z
    /// 385, for instance, stand between the back of the house at z 367 and the north wall at z 400.
    /// </summary>
    public static readonly Vector3[] SpawnPoints =
    [
        new(230, GroundY, 70), new(400, GroundY, 62), new(570, GroundY, 70), new(228, GroundY, 250),
        new(572, GroundY, 250), new(250, GroundY, 385), new(550, GroundY, 385),
    ];

    public static readonly Color Lawn = new(0.36f, 0.6f, 0.3f);
    public static readonly Color Gravel = new(0.74f, 0.7f, 0.62f);
    public static readonly Color Stone = new(0.66f, 0.62f, 0.55f);
    public static readonly Color Hedge = new(0.16f, 0.4f, 0.18f);
    public static readonly Color Plaster = new(0.93f, 0.88f, 0.76f);
    public static readonly Color Slate = new(0.27f, 0.29f, 0.34f);
    public static readonly Color Iron = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Coping = new(0.56f, 0.53f, 0.47f);
    public static readonly Color Ridge = new(0.22f, 0.23f, 0.27f);
    public static readonly Color Water = new(0.35f, 0.6f, 0.85f);

    public static SceneObject MakeTemplate(Game game, ZombieTemplates zombies, DevilTemplates devils)
    {
        var map = game.CreateTemplate(Name);
        Ground(game, map);
        Walls(game, map);
        Gate(game, map);
        House(game, map);
        Garden(game, map);
        // MapKit's ground height defaults to 0, so GroundY has to be passed to the net, the waves
        // and the graph alike. Left out of Graph, for example, the path graph would be centred 20
        // units above the lawn.
        MapKit.SafetyNet(game, map, Center, Width, Depth, GroundY);
        MapKit.Waves(game, map, SpawnPoints, Level, zombies, devils, GroundY);
        var mission = game.CreateObject(MissionObject, map);
        mission.Add<MansionLevel>();
        MapKit.Graph(map, Center, Width, Depth, GroundY);
        return map;
    }

    private static void Ground(Game game, SceneObject map)
    {
        var c = Center;
        // The box is 4 thick and centred 2 below GroundY, which puts its top face exactly at
        // GroundY.
        MapKit.Box(game, map, "Ground", new(c.X, GroundY - 2, c.Z), new(Width, 4, Depth), Lawn, Tags.Ground, ContentLayers.Ground);
        // Set 0.6 below the lawn so that the larger plane stays hidden under it inside the yard.
        MapKit.Flat(game, map, "fields", new(c.X, GroundY - 0.6f, c.Z), new(Width * 5, Depth * 5), new Color(0.3f, 0.5f, 0.26f));
        // Gravel drive from the gate to the door, and the walk round the fountain, for looks only.
        MapKit.Flat(game, map, "drive", new(c.X, GroundY + 0.02f, 170), new(30, 260), Gravel);
        // Raised 0.01 above the drive, which it crosses, so the two planes do not flicker where
        // they overlap.
        MapKit.Flat(game, map, "walk", new(c.X, GroundY + 0.03f, 250), new(140, 26), Gravel);
    }

    /// <summary>Stone walls all round, the south one in two halves either side of the gate.</summary>
    private static void Walls(Game game, SceneObject map)
    {
        var c = Center;
        // Boxes are placed by their centre, so half the height is added: the walls run from -20 to
        // 10.
        float w = Width, d = Depth, h = WallHeight, y = GroundY + h / 2;
        // Half the 6-unit thickness is added to the offset, so the inner face lies on the yard's
        // edge, here z 400. The extra 12 of length covers the wall thickness at both corners.
        MapKit.Obstacle(game, map, "wall N", new(c.X, y, c.Z + d / 2 + 3), new(w + 12, h, 6), Stone).Add<WallFade>();
        MapKit.Obstacle(game, map, "wall W", new(c.X - w / 2 - 3, y, c.Z), new(6, h, d + 12), Stone).Add<WallFade>();
        MapKit.Obstacle(game, map, "wall E", new(c.X + w / 2 + 3, y, c.Z), new(6, h, d + 12), Stone).Add<WallFade>();
        // Each south half is (412 - 44) / 2 = 184 long. The west one is centred at x 286 and spans
        // 194 to 378, the east one 422 to 606, leaving the 44-unit gate opening.
        float half = (w + 12 - GateWidth) / 2;
        float south = c.Z - d / 2 - 3;
        MapKit.Obstacle(game, map, "wall S west", new(c.X - GateWidth / 2 - half / 2, y, south), new(half, h, 6), Stone).Add<WallFade>();
        MapKit.Obstacle(game, map, "wall S east", new(c.X + GateWidth / 2 + half / 2, y, south), new(half, h, 6), Stone).Add<WallFade>();
        // Copings along the tops, a shade darker.
        foreach (var (name, at, size) in new (string, Vector3, Vector3)[]
        {
            ("coping N", new(c.X, GroundY + h + 1, c.Z + d / 2 + 3), new(w + 14, 2, 8)),
            ("coping W", new(c.X - w / 2 - 3, GroundY + h + 1, c.Z), new(8, 2, d + 14)),
            ("coping E", new(c.X + w / 2 + 3, GroundY + h + 1, c.Z), new(8, 2, d + 14)),
        })
        {
            // Copings get a renderer and no collider, so they change neither collisions nor paths.
            // Each is 2 high, starts at the wall top and overhangs the wall by 1 on every side.
            var o = game.CreateObject(name, map);
            o.Transform.Position = at;
            o.Add<MeshRenderer>(r => { r.shape = Shape.Box; r.color = Coping; r.scale = size; });
        }
    }

    /// <summary>The iron gate in the south wall, shut: two posts, bars and a solid frame behind them.</summary>
    private static void Gate(Game game, SceneObject map)
    {
        float south = Center.Z - Depth / 2 - 3;
        var gate = game.CreateObject("gate", map);
        gate.Transform.Position = new Vector3(Center.X, GroundY, south);
        // Measured from the gate object, which stands at ground level. Each post is 8 wide and
        // centred 24 from the middle, so it reaches 2 into the opening and overlaps the wall end
        // by 6, leaving no slit between them.
        MapKit.Obstacle(game, gate, "gate post W", new(-GateWidth / 2 - 2, WallHeight / 2 + 4, 0), new(8, WallHeight + 8, 8), Stone, local: true);
        MapKit.Obstacle(game, gate, "gate post E", new(GateWidth / 2 + 2, WallHeight / 2 + 4, 0), new(8, WallHeight + 8, 8), Stone, local: true);
        var bars = game.CreateObject("gate bars", gate);
        bars.Tag = Tags.Obstacles;
        bars.Layer = ContentLayers.Obstacle;
        bars.Transform.LocalPosition = new Vector3(0, 11, 0);
        // One solid box closes the whole opening from the ground to 22 up, so nothing depends on
        // the gaps between the visible bars. The tag and layer set above make it count as an
        // obstacle like the walls.
        bars.Add<BoxCollider>(b => b.size = new Vector3(GateWidth, 22, 2));
        // Eleven bars 4 apart run from x -20 to 20, leaving 2 at either end of the 44-unit
        // opening.
        for (int i = 0; i < 11; i++)
            Models.Part(game, bars, "bar " + i, Shape.Box, Iron, new(-GateWidth / 2 + 2 + i * 4, 0, 0), new(0.8f, 22, 0.8f));
        Models.Part(game, bars, "rail top", Shape.Box, Iron, new(0, 10, 0), new(GateWidth, 1.2f, 1));
        Models.Part(game, bars, "rail low", Shape.Box, Iron, new(0, -8, 0), new(GateWidth, 1.2f, 1));
        Models.Part(game, bars, "crest", Shape.Sphere, new Color(0.8f, 0.65f, 0.2f), new(0, 12.5f, 0), new(3, 3, 1.5f));
    }

    /// <summary>The manor: plastered walls, a slate roof, chimneys, windows and a door facing the yard.</summary>
    private static void House(Game game, SceneObject map)
    {
        var house = game.CreateObject("manor house", map);
        house.Transform.Position = new Vector3(Center.X, GroundY, 345);
        house.Add<maphealth>();
        // House pieces are local to the house object, so they move with it. The main block spans x
        // -65 to 65 and the wings begin exactly there, so a change of width must be matched in the
        // wings' offsets to avoid gaps.
        MapKit.Obstacle(game, house, "house walls", new(0, 14, 0), new(130, 28, 44), Plaster, local: true);
        MapKit.Obstacle(game, house, "wing W", new(-80, 10, -8), new(30, 20, 40), Plaster, local: true);
        MapKit.Obstacle(game, house, "wing E", new(80, 10, -8), new(30, 20, 40), Plaster, local: true);
        // Starts at the wall top (31 - 3 = 28) and overhangs the walls by 3 on each side.
        Models.Part(game, house, "roof", Shape.Box, Slate, new(0, 31, 0), new(136, 6, 50));
        Models.Part(game, house, "roof ridge", Shape.Box, Ridge, new(0, 35, 0), new(120, 3, 20));
        Models.Part(game, house, "wing roof W", Shape.Box, Slate, new(-80, 22, -8), new(34, 4, 44));
        Models.Part(game, house, "wing roof E", Shape.Box, Slate, new(80, 22, -8), new(34, 4, 44));
        Models.Part(game, house, "chimney W", Shape.Box, new Color(0.6f, 0.3f, 0.25f), new(-45, 38, 6), new(6, 12, 6));
        Models.Part(game, house, "chimney E", Shape.Box, new Color(0.6f, 0.3f, 0.25f), new(45, 38, 6), new(6, 12, 6));
        // The front wall face is at local z -22, towards the yard, so the door must sit just
        // beyond it to be seen.
        Models.Part(game, house, "door", Shape.Box, new Color(0.35f, 0.2f, 0.12f), new(0, 7, -22.3f), new(12, 14, 0.6f));
        Models.Part(game, house, "porch", Shape.Box, Stone, new(0, 0.5f, -27), new(30, 1, 10));
        for (int i = 0; i < 6; i++)
        {
            // Centres run -55, -33, -11, 11, 33, 55, symmetrical about the door: the middle pair
            // starts 7 from the centre while the door reaches only 6.
            float x = -55 + i * 22;
            Models.Part(game, house, "window low " + i, Shape.Box, new Color(0.45f, 0.65f, 0.8f), new(x, 8, -22.3f), new(8, 9, 0.5f));
            Models.Part(game, house, "window high " + i, Shape.Box, new Color(0.45f, 0.65f, 0.8f), new(x, 21, -22.3f), new(8, 8, 0.5f));
        }
    }

    /// <summary>Hedged beds either side of the courtyard, corner hedges and the fountain before the house.</summary>
    private static void Garden(Game game, SceneObject map)
    {
        // Hedges are 8 high, so a centre 4 above the ground stands them on the lawn.
        float y = GroundY + 4;
        var hedges = new (string Name, Vector3 At, Vector3 Size)[]
        {
            ("hedge W", new(320, y, 205), new(6, 8, 70)),
            ("hedge E", new(480, y, 205), new(6, 8, 70)),
            ("hedge S", new(400, y, 128), new(70, 8, 6)),
            ("hedge SW", new(270, y, 110), new(50, 8, 6)),
            ("hedge SE", new(530, y, 110), new(50, 8, 6)),
            ("hedge NW", new(270, y, 300), new(50, 8, 6)),
            ("hedge NE", new(530, y, 300), new(50, 8, 6)),
            ("hedge W inner", new(262, y, 205), new(6, 8, 40)),
            ("hedge E inner", new(538, y, 205), new(6, 8, 40)),
        };
        // These boxes are solid and block paths: "hedge S" spans x 365 to 435 across the drive, so
        // the way from gate to house bends round it.
        foreach (var (name, at, size) in hedges) MapKit.Obstacle(game, map, name, at, size, Hedge);

        var fountain = game.CreateObject("fountain", map);
        fountain.Transform.Position = new Vector3(Center.X, GroundY, 262);
        var basin = game.CreateObject("basin", fountain);
        basin.Tag = Tags.Obstacles;
        basin.Layer = ContentLayers.Obstacle;
        basin.Transform.LocalPosition = new Vector3(0, 2, 0);
        // The collider is a square box 4 high, standing on the ground because its object is raised
        // by 2. Its size is separate from the round rim's, so resize both together.
        basin.Add<BoxCollider>(b => b.size = new Vector3(20, 4, 20));
        Models.Part(game, fountain, "basin rim", Shape.Cylinder, Stone, new(0, 2, 0), new(22, 4, 22));
        Models.Part(game, fountain, "water", Shape.Cylinder, Water, new(0, 3.6f, 0), new(19, 0.4f, 19));
        Models.Part(game, fountain, "column", Shape.Cylinder, Stone, new(0, 7, 0), new(3, 10, 3));
        Models.Part(game, fountain, "bowl", Shape.Cylinder, Stone, new(0, 12, 0), new(9, 1.5f, 9));
    }
}
