using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

/// <summary>Obstacles as axis-aligned boxes; a scan box is blocked when it overlaps one with positive volume.</summary>
internal sealed class BoxWorld : IObstacleQuery
{
    public List<(Vector3 Min, Vector3 Max)> Boxes { get; } = new();
    public int Queries { get; private set; }

    public BoxWorld Add(Vector3 min, Vector3 max)
    {
        Boxes.Add((Vector3.Min(min, max), Vector3.Max(min, max)));
        return this;
    }

    /// <summary>A box spanning x and z on the ground, tall enough to meet any scan box.</summary>
    public BoxWorld AddFlat(float minX, float minZ, float maxX, float maxZ) =>
        Add(new Vector3(minX, -10, minZ), new Vector3(maxX, 50, maxZ));

    public bool IsBlocked(Vector3 cellCenter, Vector3 halfExtents)
    {
        Queries++;
        var lo = cellCenter - halfExtents;
        var hi = cellCenter + halfExtents;
        foreach (var (min, max) in Boxes)
        {
            if (lo.X < max.X && min.X < hi.X && lo.Y < max.Y && min.Y < hi.Y && lo.Z < max.Z && min.Z < hi.Z)
                return true;
        }
        return false;
    }
}

/// <summary>
/// Small graphs drawn as text, one row per z from the top (highest z) down, cell size 1, cell (x, z)
/// spanning [x, x + 1] x [z, z + 1]. '#' is blocked; 'S' and 'G' mark a start and a goal.
/// </summary>
internal sealed class AsciiMap
{
    public GridGraph Graph { get; }
    public BoxWorld World { get; } = new();
    public int Start { get; } = -1;
    public int Goal { get; } = -1;

    public AsciiMap(params string[] rows)
    {
        var depth = rows.Length;
        var width = rows[0].Length;
        Graph = new GridGraph(new Vector3(width / 2f, 0, depth / 2f), width, depth, 1f);
        for (var r = 0; r < depth; r++)
        {
            var z = depth - 1 - r;
            for (var x = 0; x < width; x++)
            {
                switch (rows[r][x])
                {
                    case '#': World.AddFlat(x + 0.1f, z + 0.1f, x + 0.9f, z + 0.9f); break;
                    case 'S': Start = Graph.IndexOf(x, z); break;
                    case 'G': Goal = Graph.IndexOf(x, z); break;
                }
            }
        }
        Graph.Scan(World);
    }

    public int Cell(int x, int z) => Graph.IndexOf(x, z);
}
