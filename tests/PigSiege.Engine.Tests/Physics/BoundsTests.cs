using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

public class BoundsTests
{
    [Theory]
    [InlineData(0f, 0f, 20f, true)]      // straight at the capsule
    [InlineData(0f, 4.5f, 20f, true)]    // through the top cap
    [InlineData(4.9f, 0f, 20f, true)]    // misses the capsule but not its bounding sphere (radius 5): a maybe
    [InlineData(5.2f, 0f, 20f, false)]   // outside the bounding sphere
    [InlineData(0f, 0f, 4f, false)]      // stops short of it
    public void A_segment_may_touch_a_capsule_only_within_its_bounding_sphere(float x, float y, float length, bool expected)
    {
        using var host = new HeadlessHost();
        var pig = host.Game.CreateObject("pig");
        pig.Transform.Position = new Vector3(0, 0, 10);
        pig.Add<CapsuleCollider>(c => { c.radius = 3; c.height = 10; c.center = new Vector3(0, 5, 0); });
        // The capsule's centre is at (0, 5, 10), so y is measured from its middle. The sphere's
        // near side is at z = 5, which a length of 4 does not reach.
        var origin = new Vector3(x, 5 + y, 0);
        Assert.Equal(expected, PhysicsBounds.SegmentMayTouch(pig, origin, Vector3.UnitZ, length));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a switched-off part, or anything below it, is no maybe
    public void A_child_collider_counts_for_its_parent_while_its_part_is_active(bool active)
    {
        using var host = new HeadlessHost();
        var root = host.Game.CreateObject("root");
        root.Add<SphereCollider>(s => s.radius = 1);
        var part = host.Game.CreateObject("part", root);
        var child = host.Game.CreateObject("tip", part);
        child.Transform.LocalPosition = new Vector3(50, 0, 0);
        child.Add<SphereCollider>(s => s.radius = 1);
        part.SetActive(active);
        Assert.Equal(active, PhysicsBounds.SegmentMayTouch(root, new Vector3(50, 0, -10), Vector3.UnitZ, 20));
        Assert.False(PhysicsBounds.SegmentMayTouch(root, new Vector3(20, 0, -10), Vector3.UnitZ, 20));
        Assert.True(PhysicsBounds.SegmentMayTouch(root, new Vector3(0, 0, -10), Vector3.UnitZ, 20));
    }
}
