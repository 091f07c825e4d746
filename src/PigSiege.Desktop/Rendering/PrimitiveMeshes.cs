using System.Numerics;
using PigSiege.Engine;
using Raylib_cs;

namespace PigSiege.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, made once when the window opens, sized as the engine's unit
/// primitives: box 1 x 1 x 1, sphere 1 across, capsule and cylinder 1 across and 2 tall along y, plane 1 x 1
/// facing +y, all centred on the origin. Meshes are built in raylib space; every one of them is symmetric
/// under the z mirror, so the same mesh serves the world's left-handed space.
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<Shape>().Length];

    public PrimitiveMeshes()
    {
        _meshes[(int)Shape.Box] = MeshBuilder.Box(0.5f).Upload();
        _meshes[(int)Shape.Sphere] = MeshBuilder.Sphere(0.5f, 14, 8).Upload();
        _meshes[(int)Shape.Capsule] = MeshBuilder.Capsule(0.5f, 1f, 14, 4).Upload();
        _meshes[(int)Shape.Cylinder] = MeshBuilder.Cylinder(0.5f, 1f, 14).Upload();
        _meshes[(int)Shape.Plane] = MeshBuilder.Plane(0.5f).Upload();
    }

    public Mesh this[Shape shape] => _meshes[(int)shape];

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId == 0 && _meshes[i].Vertices == null) continue;
            Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }
    }
}

/// <summary>
/// Builds a triangle mesh on the CPU (counter-clockwise from outside, raylib's front face) and uploads it.
/// Round shapes take a number of slices divisible by four, so they reach their full width along x and z.
/// </summary>
public sealed unsafe class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<ushort> Indices = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>Copies the mesh into raylib-owned memory and uploads it; raylib frees it in UnloadMesh.</summary>
    public Mesh Upload()
    {
        if (Positions.Count > ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        var mesh = new Mesh { VertexCount = Positions.Count, TriangleCount = Indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < Positions.Count; i++)
        {
            v[i] = Positions[i];
            n[i] = Normals[i];
            t[i] = Uvs[i];
        }
        for (int i = 0; i < Indices.Count; i++) idx[i] = Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A rectangular grid of vertices wrapped around y: rows from bottom to top, a seam column repeated for the uvs.</summary>
    private void Band(int slices, int rows, Func<int, int, (Vector3 Position, Vector3 Normal)> at)
    {
        int start = Positions.Count;
        for (int r = 0; r <= rows; r++)
            for (int s = 0; s <= slices; s++)
            {
                var (p, nrm) = at(r, s);
                Vertex(p, nrm, new Vector2((float)s / slices, 1 - (float)r / rows));
            }
        int stride = slices + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // The angle grows from +x towards -z, counter-clockwise seen from above in raylib space,
                // so (a, b, c) turns counter-clockwise seen from outside.
                Triangle(a, b, c);
                Triangle(b, d, c);
            }
    }

    private static Vector3 Around(int s, int slices, float radius, float y)
    {
        float a = s * MathF.Tau / slices;
        return new Vector3(MathF.Cos(a) * radius, y, -MathF.Sin(a) * radius);
    }

    /// <summary>A box of half-size <paramref name="h"/>: four vertices per face, so each face has its own normal.</summary>
    public static MeshBuilder Box(float h)
    {
        var b = new MeshBuilder();
        // Each face: its normal and two edge directions whose cross product is the normal.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces) b.Face(n * h, n, u * h, v * h);
        return b;
    }

    /// <summary>A 1 x 1 square (half-size <paramref name="h"/>) in x-z, facing +y.</summary>
    public static MeshBuilder Plane(float h)
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ * h, Vector3.UnitX * h);
        return b;
    }

    /// <summary>A square around <paramref name="centre"/>, counter-clockwise seen from the side <paramref name="normal"/> points to (u x v = normal).</summary>
    private void Face(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v)
    {
        int a = Vertex(centre - u - v, normal, new Vector2(0, 1));
        int b = Vertex(centre + u - v, normal, new Vector2(1, 1));
        int c = Vertex(centre + u + v, normal, new Vector2(1, 0));
        int d = Vertex(centre - u + v, normal, new Vector2(0, 0));
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A sphere of <paramref name="radius"/>, rings from the south pole to the north pole.</summary>
    public static MeshBuilder Sphere(float radius, int slices, int rings)
    {
        var b = new MeshBuilder();
        b.Band(slices, rings, (r, s) =>
        {
            float lat = -MathF.PI / 2 + MathF.PI * r / rings;
            var dir = Around(s, slices, MathF.Cos(lat), MathF.Sin(lat));
            return (dir * radius, Vector3.Normalize(dir));
        });
        return b;
    }

    /// <summary>A closed cylinder of <paramref name="radius"/> from y = -halfHeight to +halfHeight.</summary>
    public static MeshBuilder Cylinder(float radius, float halfHeight, int slices)
    {
        var b = new MeshBuilder();
        b.Band(slices, 1, (r, s) =>
        {
            var rim = Around(s, slices, 1, 0);
            return (rim * radius + new Vector3(0, r == 0 ? -halfHeight : halfHeight, 0), rim);
        });
        b.Cap(radius, halfHeight, slices, up: true);
        b.Cap(radius, -halfHeight, slices, up: false);
        return b;
    }

    private void Cap(float radius, float y, int slices, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            var p = Around(s, slices, radius, y);
            Vertex(p, normal, new Vector2(0.5f + p.X / (2 * radius), 0.5f + p.Z / (2 * radius)));
        }
        for (int s = 0; s < slices; s++)
        {
            if (up) Triangle(centre, first + s, first + s + 1);
            else Triangle(centre, first + s + 1, first + s);
        }
    }

    /// <summary>A capsule: a cylinder of <paramref name="radius"/> whose ends are half-spheres, 2 * (halfHeight) tall overall.</summary>
    public static MeshBuilder Capsule(float radius, float halfHeight, int slices, int capRings)
    {
        var b = new MeshBuilder();
        float straight = MathF.Max(0, halfHeight - radius);
        // Rows: the lower cap from the pole up, then the upper cap from the equator up.
        int rows = capRings * 2 + 1;
        b.Band(slices, rows, (r, s) =>
        {
            float lat;
            float yOffset;
            if (r <= capRings)
            {
                lat = -MathF.PI / 2 + MathF.PI / 2 * r / capRings;
                yOffset = -straight;
            }
            else
            {
                lat = MathF.PI / 2 * (r - capRings - 1) / capRings;
                yOffset = straight;
            }
            float c = MathF.Cos(lat);
            var dir = Around(s, slices, c, MathF.Sin(lat));
            return (dir * radius + new Vector3(0, yOffset, 0), Vector3.Normalize(dir));
        });
        return b;
    }
}
