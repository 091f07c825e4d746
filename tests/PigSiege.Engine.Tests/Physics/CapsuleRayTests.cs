using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

/// <summary>Rays against capsules, placed off their object's origin and turned, against hand-worked answers.</summary>
public class CapsuleRayTests
{
    // A capsule of radius 1 and height 4 (caps' centres 1 above and below its centre), centred at (0, 3, 10).
    [Theory]
    [InlineData(-5f, 3f, 10f, 1f, 0f, 0f, true, 4f, -1f, 0f, 0f)]        // into the side
    [InlineData(0f, 12f, 10f, 0f, -1f, 0f, true, 7f, 0f, 1f, 0f)]        // down onto the top cap
    [InlineData(-5f, 4.5f, 10f, 1f, 0f, 0f, true, 4.1340f, -0.866f, 0.5f, 0f)] // into the top cap's flank
    [InlineData(-5f, 5.5f, 10f, 1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]      // over the top
    [InlineData(0f, 3f, 0f, 0f, 0f, 1f, true, 9f, 0f, 0f, -1f)]          // along z into the side
    public void A_ray_finds_the_capsule_where_the_geometry_says(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hits, float distance, float nx, float ny, float nz)
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("pillar");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.Add<CapsuleCollider>(c => { c.radius = 1; c.height = 4; c.center = new Vector3(0, 3, 0); });
        host.Steps(1);
        bool found = Engine.Physics.Physics.Raycast(host.Game, new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 100, Engine.Physics.Physics.AllLayers, out var hit);
        Assert.Equal(hits, found);
        if (!hits) return;
        Assert.Equal(distance, hit.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 0.01f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_turned_capsule_lies_along_its_turn()
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("log");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.Transform.EulerAngles = new Vector3(0, 0, 90); // lying along x
        o.Add<CapsuleCollider>(c => { c.radius = 1; c.height = 10; });
        host.Steps(1);
        Assert.True(Engine.Physics.Physics.Raycast(host.Game, new Vector3(4, 0, 0), Vector3.UnitZ, 100, Engine.Physics.Physics.AllLayers, out var hit));
        Assert.Equal(9f, hit.Distance, 2);
        Assert.False(Engine.Physics.Physics.Raycast(host.Game, new Vector3(0, 2, 0), Vector3.UnitZ, 100, Engine.Physics.Physics.AllLayers));
        Assert.False(Engine.Physics.Physics.Raycast(host.Game, new Vector3(0, 0, 10), Vector3.UnitZ, 100, Engine.Physics.Physics.AllLayers));
    }
}
