/*
 * Checks ray, overlap and box or sphere tests against layouts simple enough to work out each
 * distance by hand. Several tests start from Range, a row of three boxes on different layers,
 * while others build a wall or ball and change it between queries. Ray tests inspect the hit
 * record, overlap tests fill a list owned by the caller, and check tests only answer yes or no.
 * The tests also pin down which changes need a step or SyncTransforms before a query sees them,
 * and how layer masks and ignored layer pairs behave.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Takes no step, so queries must work on freshly created objects. The caller owns the host and
    /// has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, PhysicsWorld World) Range()
    {
        var host = World.Host();
        var g = host.Game;
        // Three boxes in a row along +z, faces at z = 4.5, 9.5 and 14.5.
        World.Box(g, "Near", new Vector3(0, 0, 5), Vector3.One);
        // Near stays on layer 0, so each of the three boxes can be masked out on its own.
        World.Box(g, "Middle", new Vector3(0, 0, 10), Vector3.One).Layer = 3;
        World.Box(g, "Far", new Vector3(0, 0, 15), Vector3.One).Layer = Engine.Physics.Physics.IgnoreRaycastLayer;
        return (host, Engine.Physics.Physics.Of(g));
    }

    /// <summary>
    /// ~(1 | 1 &lt;&lt; 3) clears the bits of Near and Middle and leaves Far. Combined with
    /// DefaultMask it loses Far's bit too, so the ray finds nothing.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.Physics.AllLayers, "Near", 4.5f)]
    [InlineData(Engine.Physics.Physics.DefaultMask, "Near", 4.5f)]
    [InlineData(~1, "Middle", 9.5f)]                   // layer 0 left out
    [InlineData(~(1 | 1 << 3), "Far", 14.5f)]          // only the ignore-raycast layer is left
    [InlineData(~(1 | 1 << 3) & Engine.Physics.Physics.DefaultMask, null, 0f)]
    public void Ray_returns_the_first_hit_on_the_mask(int mask, string? expected, float distance)
    {
        var (host, world) = Range();
        using var _ = host;
        // The direction has length 2, yet the expected distance is 4.5 and not 2.25: distances are
        // in world units, not multiples of the direction.
        bool hit = world.Raycast(new Vector3(0, 0, 0), new Vector3(0, 0, 2), float.PositiveInfinity, mask, out var h);
        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
        Assert.Same(h.Object.Get<BoxCollider>(), h.Collider);
        // The boxes carry no RigidBody, so there is none to report.
        Assert.Null(h.Body);
    }

    /// <summary>
    /// Near's face is at 4.5, so a length of 4.4 falls short and 4.6 reaches it.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Ray_stops_at_its_length(float length, bool hits)
    {
        var (host, world) = Range();
        using var _ = host;
        Assert.Equal(hits, world.Raycast(Vector3.Zero, Vector3.UnitZ, length));
    }

    [Fact]
    public void Ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        var (host, world) = Range();
        using var _ = host;
        // Near spans 4.5 to 5.5, so the ray starts inside it and goes on to Middle's face: 9.5 -
        // 5.2 = 4.3.
        Assert.True(world.Raycast(new Vector3(0, 0, 5.2f), Vector3.UnitZ, 100, Engine.Physics.Physics.AllLayers, out var h));
        Assert.Equal("Middle", h.Object.Name);
        Assert.Equal(4.3f, h.Distance, 3);
        // Backwards from inside Middle: Near is hit on its far face.
        Assert.True(world.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, 100, Engine.Physics.Physics.AllLayers, out h));
        Assert.Equal("Near", h.Object.Name);
        // Near's far face is at 5.5, and 10 - 5.5 = 4.5.
        Assert.Equal(4.5f, h.Distance, 3);
    }

    [Theory]
    [InlineData(true, "Sensor")]
    [InlineData(false, "Near")]
    public void Ray_hits_a_trigger_unless_asked_not_to(bool hitTriggers, string expected)
    {
        var (host, world) = Range();
        using var _ = host;
        // Spans z 1.5 to 2.5, in front of Near, so it is hit first when triggers count.
        World.Box(host.Game, "Sensor", new Vector3(0, 0, 2), new Vector3(3, 3, 1), trigger: true);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Engine.Physics.Physics.DefaultMask, out var h, hitTriggers));
        Assert.Equal(expected, h.Object.Name);
    }

    [Fact]
    public void Ray_hits_bodies_where_the_last_step_left_them_and_reports_the_body()
    {
        using var host = World.Host();
        var g = host.Game;
        var ball = World.Ball(g, "Ball", new Vector3(0, 0, 10), 1, b => b.velocity = new Vector3(0, 0, 50));
        var world = Engine.Physics.Physics.Of(g);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Engine.Physics.Physics.DefaultMask, out var h));
        // No step has run yet, so the ball is still where it was placed: 10 less its radius of 1.
        Assert.Equal(9f, h.Distance, 3);
        Assert.Same(ball.Need<RigidBody>(), h.Body);
        host.Steps(10);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Engine.Physics.Physics.DefaultMask, out h));
        // Ten steps of 0.02 at speed 50 move the centre from 10 to 20, which puts the near side at
        // 19.
        Assert.Equal(19f, h.Distance, 2);
        // The game's shorthand with a game, as components call it.
        Assert.True(Engine.Physics.Physics.Raycast(g, Vector3.Zero, Vector3.UnitZ, 100, Engine.Physics.Physics.DefaultMask, out h));
        Assert.Equal("Ball", h.Object.Name);
    }

    [Fact]
    public void Ray_sees_a_collider_resized_or_disabled_at_run_time()
    {
        using var host = World.Host();
        var g = host.Game;
        var wall = World.Box(g, "Wall", new Vector3(0, 0, 10), new Vector3(1, 1, 1));
        // A unit box scaled by 10 reaches 5 to each side, which covers the ray at x = 4.
        wall.Transform.LocalScale = new Vector3(10, 1, 1);
        var world = Engine.Physics.Physics.Of(g);
        var ray = new Vector3(4, 0, 0);
        Assert.True(world.Raycast(ray, Vector3.UnitZ, 100));
        // A worn wall loses one unit of x scale per hit; at 7 it no longer reaches x = 4.
        wall.Transform.LocalScale = new Vector3(7, 1, 1);
        host.Steps(1);
        Assert.False(world.Raycast(ray, Vector3.UnitZ, 100));
        // Size and scale multiply: 2 * 7 = 14 wide, so the wall reaches 7 to each side and covers
        // x = 4 again.
        wall.Get<BoxCollider>()!.size = new Vector3(2, 1, 1);
        host.Steps(1);
        Assert.True(world.Raycast(ray, Vector3.UnitZ, 100));
        wall.Get<BoxCollider>()!.Enabled = false;
        // No step runs after disabling, so the collider must drop out of queries at once.
        Assert.False(world.Raycast(ray, Vector3.UnitZ, 100));
    }

    [Fact]
    public void Sphere_radius_changed_at_run_time_is_seen_by_the_next_step()
    {
        using var host = World.Host();
        var g = host.Game;
        var ball = World.Box(g, "Ball", new Vector3(0, 0, 10), Vector3.One);
        // Only the sphere should answer the rays; the box merely came with the helper.
        ball.Get<BoxCollider>()!.Enabled = false;
        var sphere = ball.Add<SphereCollider>(c => { c.radius = 1; c.center = new Vector3(0, 2, 0); });
        var world = Engine.Physics.Physics.Of(g);
        Assert.True(world.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, 100, -1, out var h));
        Assert.Equal(9f, h.Distance, 3);
        sphere.radius = 3;
        // Brings the new radius into the world without running a step.
        world.SyncTransforms();
        Assert.True(world.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, 100, -1, out h));
        Assert.Equal(7f, h.Distance, 3);
        // With radius 3 about y = 2 the sphere reaches down to y = -1, so a ray at y = -1.5 passes
        // beneath it.
        Assert.False(world.Raycast(new Vector3(0, -1.5f, 0), Vector3.UnitZ, 100));
    }

    [Fact]
    public void Collider_sizes_that_are_not_numbers_are_ignored_and_logged_once()
    {
        using var host = World.Host();
        var g = host.Game;
        var o = World.Box(g, "Ball", new Vector3(0, 0, 10), Vector3.One);
        o.Get<BoxCollider>()!.Enabled = false;
        var sphere = o.Add<SphereCollider>(c => c.radius = 2);
        var world = Engine.Physics.Physics.Of(g);
        // Runs once with valid sizes, so there is a good shape to fall back on.
        host.Steps(1);
        sphere.radius = float.NaN;
        sphere.center = new Vector3(float.PositiveInfinity, 0, 0);
        host.Steps(3);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, -1, out var h));
        // The last good radius of 2 and the old centre still hold: 10 - 2 = 8.
        Assert.Equal(8f, h.Distance, 3);
        // One warning for the radius and one for the centre, however many steps the bad values
        // stay set.
        Assert.Equal(2, g.Log.WarningCount);
        Assert.True(g.Log.Contains("SphereCollider.size on \"Ball\""));
        // Valid values must be taken again after refused ones, giving 10 - 1 = 9 below.
        sphere.radius = 1;
        sphere.center = Vector3.Zero;
        host.Steps(1);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, -1, out h));
        Assert.Equal(9f, h.Distance, 3);
    }

    [Fact]
    public void Overlap_queries_find_colliders_on_the_mask()
    {
        var (host, world) = Range();
        using var _ = host;
        World.Box(host.Game, "Sensor", new Vector3(0, 0, 7), Vector3.One, trigger: true);
        var found = new List<Collider>();
        // The sphere covers z 4.5 to 10.5, which takes in Near, Sensor and Middle but stops short
        // of Far at 14.5.
        Assert.Equal(3, world.OverlapSphere(new Vector3(0, 0, 7.5f), 3, Engine.Physics.Physics.AllLayers, found));
        // Sorted by name, so the test does not depend on the order in which the query finds them.
        Assert.Equal(["Middle", "Near", "Sensor"], found.Select(c => c.Object.Name).Order());
        found.Clear();
        Assert.Equal(2, world.OverlapSphere(new Vector3(0, 0, 7.5f), 3, Engine.Physics.Physics.AllLayers, found, hitTriggers: false));
        found.Clear();
        // The mask drops layer 3 and with it Middle; the trigger is left out by the flag.
        Assert.Equal(1, world.OverlapSphere(new Vector3(0, 0, 7.5f), 3, ~(1 << 3), found, hitTriggers: false));
        Assert.Equal("Near", found[0].Object.Name);

        // A long thin box along z touches all three; turned a quarter about y it lies along x and misses them.
        found.Clear();
        // Half extents: 8 each way from z = 10 covers 2 to 18. Sensor lies in that span too, hence
        // hitTriggers: false in the first query.
        var half = new Vector3(0.2f, 0.2f, 8);
        Assert.Equal(3, world.OverlapBox(new Vector3(0, 0, 10), half, Quaternion.Identity, Engine.Physics.Physics.AllLayers, found, hitTriggers: false));
        found.Clear();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // After the turn the box covers only z 9.8 to 10.2, so Sensor is out of reach and triggers
        // need not be excluded.
        Assert.Equal(1, world.OverlapBox(new Vector3(0, 0, 10), half, quarter, Engine.Physics.Physics.AllLayers, found));
        Assert.Equal("Middle", found[0].Object.Name);
    }

    [Fact]
    public void Check_box_counts_solid_colliders_only()
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        World.Box(g, "Wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4)).Layer = 8;
        var world = Engine.Physics.Physics.Of(g);
        var half = new Vector3(1, 1, 1);
        // The tested box lies wholly inside Zone, but Zone is a trigger and does not count.
        Assert.False(world.CheckBox(Vector3.Zero, half, Quaternion.Identity, Engine.Physics.Physics.AllLayers));
        // The box reaches from x = 8 to 10 and the wall starts at 9.5, so they overlap.
        Assert.True(world.CheckBox(new Vector3(9, 0, 0), half, Quaternion.Identity, Engine.Physics.Physics.AllLayers));
        Assert.True(world.CheckBox(new Vector3(9, 0, 0), half, Quaternion.Identity, LayerMask.Of(8)));
        Assert.False(world.CheckBox(new Vector3(9, 0, 0), half, Quaternion.Identity, LayerMask.Everything.Without(8)));
        // 7.9 + 1 = 8.9 stays short of the wall at 9.5, while the sphere below reaches 8 + 1.6 =
        // 9.6.
        Assert.False(world.CheckBox(new Vector3(7.9f, 0, 0), half, Quaternion.Identity, Engine.Physics.Physics.AllLayers));
        Assert.True(world.CheckSphere(new Vector3(8, 0, 0), 1.6f, Engine.Physics.Physics.AllLayers));
        // The scan runs right after a wall is placed, before any step: the new wall is already there.
        World.Box(g, "Placed", new Vector3(0, 0, 20), new Vector3(1, 4, 4));
        Assert.True(world.CheckBox(new Vector3(0, 0, 20), half, Quaternion.Identity, Engine.Physics.Physics.AllLayers));
    }

    [Fact]
    public void Layer_masks_combine_and_test_layers()
    {
        var mask = LayerMask.Of(0, 3, 12);
        Assert.True(mask.Contains(3));
        Assert.False(mask.Contains(2));
        // Layer 40 lies beyond the 32 bits of the mask and must count as not contained.
        Assert.False(mask.Contains(40));
        Assert.Equal(1 | 1 << 3 | 1 << 12, (int)mask);
        Assert.Equal(mask.Value | 1 << 5, mask.With(5).Value);
        Assert.Equal(1 | 1 << 12, mask.Without(3).Value);
        Assert.False(LayerMask.DefaultRaycast.Contains(Engine.Physics.Physics.IgnoreRaycastLayer));
        Assert.True(LayerMask.DefaultRaycast.Contains(0));
        // An int converts to a mask implicitly, so plain bit patterns can be passed where a
        // LayerMask is wanted.
        LayerMask fromInt = 1 << 7;
        Assert.True(fromInt.Contains(7));
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_pass_through()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(50, 2, 50)).Layer = 4;
        var ghost = World.Ball(g, "Ghost", new Vector3(0, 2, 0));
        ghost.Layer = 5;
        var ball = World.Ball(g, "Ball", new Vector3(5, 2, 0));
        var ghostLog = ghost.Log();
        var ballLog = ball.Log();
        Engine.Physics.Physics.Of(g).IgnoreLayerCollision(4, 5);
        // Asked with the layers swapped, because the rule must hold in both directions.
        Assert.False(Engine.Physics.Physics.Of(g).LayersCollide(5, 4));
        // In 60 steps, or 1.2 seconds, a free fall covers about 14 units. The ghost ends far below
        // -5, while the ball stops at its radius above the ground's top at y = 0.
        host.Steps(60);
        Assert.True(ghost.Position.Y < -5);
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.Equal(0, ghostLog.contactBegin);
        Assert.Equal(1, ballLog.contactBegin);
    }
}
