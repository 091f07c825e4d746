/*
 * Checks the generated primitive meshes by their geometry alone: size, centring, triangle winding
 * and normals. Build makes a shape from its name, and the theories walk its positions, normals and
 * index triples. The outward test covers only the closed solids.
 */
using System.Numerics;
using PigSiege.Desktop.Rendering;

namespace PigSiege.Game.Tests.Desktop;

public class MeshBuilderTests
{
    /// <summary>
    /// Full extents along x, y and z: the capsule and cylinder are two units tall, and the plane
    /// has no height.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "box", new Vector3(1, 1, 1) },
        { "sphere", new Vector3(1, 1, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "plane", new Vector3(1, 0, 1) },
    };

    /// <summary>
    /// Radii and half extents go in, so 0.5 yields a width of 1. A name without its own case builds
    /// a plane.
    /// </summary>
    private static MeshBuilder Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(0.5f),
        "sphere" => MeshBuilder.Sphere(0.5f, 20, 12),
        "capsule" => MeshBuilder.Capsule(0.5f, 1f, 20, 6),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 1f, 20),
        _ => MeshBuilder.Plane(0.5f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SizedAsTheEngineUnitPrimitiveAndCentred(string shape, Vector3 size)
    {
        var b = Build(shape);
        // Starting from the opposite extremes lets the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in b.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.True(Vector3.Distance(size, max - min) < 1e-4f, $"{shape}: size {max - min}");
        // The sum of the bounds is twice the centre, so the centre may be off by at most half the
        // tolerance.
        Assert.True((min + max).Length() < 1e-4f, $"{shape}: centre {(min + max) / 2}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesFaceOutwardsCounterClockwise(string shape, Vector3 size)
    {
        // raylib culls clockwise triangles: a wrongly wound one would vanish from view.
        _ = size;
        var b = Build(shape);
        Assert.Equal(0, b.Indices.Count % 3);
        int checkedFaces = 0;
        for (int i = 0; i < b.Indices.Count; i += 3)
        {
            var (p0, p1, p2) = (b.Positions[b.Indices[i]], b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]);
            // Points towards the side from which the corners run counter-clockwise; its length is
            // twice the triangle's area, so a sliver has no usable direction.
            var winding = Vector3.Cross(p1 - p0, p2 - p0);
            if (winding.LengthSquared() < 1e-12f) continue; // the poles' slivers
            // The sum need not be normalised, because only the sign of the dot product matters.
            var normal = b.Normals[b.Indices[i]] + b.Normals[b.Indices[i + 1]] + b.Normals[b.Indices[i + 2]];
            Assert.True(Vector3.Dot(winding, normal) > 0, $"{shape}: triangle {i / 3} winds against its normals");
            checkedFaces++;
        }
        // Without this, a mesh that is empty or made only of slivers would pass.
        Assert.True(checkedFaces > 0);
        foreach (var n in b.Normals) Assert.True(MathF.Abs(n.Length() - 1) < 1e-4f, $"{shape}: normal {n} not unit");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void ClosedSolidsHaveNormalsPointingAwayFromTheCentre(string shape)
    {
        var b = Build(shape);
        // Works for solids centred on the origin, where a position is also the direction outwards:
        // a box corner (0.5, 0.5, 0.5) with normal +x gives 0.5. The plane is left out because its
        // vertices lie at height 0, where an upright normal gives 0.
        for (int i = 0; i < b.Positions.Count; i++)
            Assert.True(Vector3.Dot(b.Positions[i], b.Normals[i]) > 0, $"{shape}: vertex {i} normal points inwards");
    }
}
