/*
 * Checks how colliders join a rigid body on their own object or on one higher up the hierarchy,
 * and how they turn static once that link is gone. A test builds a small scene in a host, lets it
 * run some steps, then compares attachedRigidbody, positions and ray hits. A step lasts 0.02 s,
 * which is where the expected distances come from. Changes to bodies and parents are followed by a
 * step before their outcome is read.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

public class CompoundTests
{
    [Fact]
    public void Child_colliders_without_a_body_move_with_the_nearest_body_above()
    {
        using var host = World.Host();
        var g = host.Game;
        var root = g.CreateObject("Root");
        var body = root.Add<RigidBody>(b => b.constraints = Constraints.FreezeRotation);
        root.Add<SphereCollider>();
        var arm = g.CreateObject("Arm", root);
        arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        var hand = g.CreateObject("Hand", arm);
        hand.Transform.LocalPosition = new Vector3(0, 0, 2);
        var handBox = hand.Add<BoxCollider>();
        var world = Engine.Physics.Physics.Of(g);
        Assert.Same(body, handBox.attachedRigidbody);
        Assert.True(world.Raycast(new Vector3(3, 10, 2), -Vector3.UnitY, 100, -1, out var h));
        Assert.Same(handBox, h.Collider);
        Assert.Same(body, h.Body);

        body.velocity = new Vector3(0, 0, 10);
        // Ten steps of 0.02 s at 10 units per second carry the body 2 units along z, so the hand
        // goes from z = 2 to z = 4.
        host.Steps(10);
        Assert.Equal(4f, hand.Position.Z, 3);
        Assert.True(world.Raycast(new Vector3(3, 10, 4), -Vector3.UnitY, 100, -1, out h));
        Assert.Same(handBox, h.Collider);
        Assert.Equal(9.5f, h.Distance, 3);
    }

    [Fact]
    public void A_turned_child_collider_is_turned_in_the_body()
    {
        using var host = World.Host();
        var g = host.Game;
        var root = g.CreateObject("Root");
        root.Add<RigidBody>(b => b.constraints = Constraints.FreezeAll);
        var plank = g.CreateObject("Plank", root);
        plank.Transform.LocalPosition = new Vector3(0, 0, 5);
        plank.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // its long local z now runs along x
        plank.Add<BoxCollider>(c => c.size = new Vector3(1, 1, 10));
        var world = Engine.Physics.Physics.Of(g);
        // Turned, the plank covers x from -5 to 5 and z from 4.5 to 5.5, so the ray at x = 4 hits.
        // Unturned it would reach from z = 0 to 10 and the ray at z = 8 would hit it.
        Assert.True(world.Raycast(new Vector3(4, 10, 5), -Vector3.UnitY, 100));
        Assert.False(world.Raycast(new Vector3(0, 10, 8), -Vector3.UnitY, 100));
        // Turning the root turns the plank with it.
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        host.Steps(1);
        // The root's turn swings the plank's centre from (0, 0, 5) to (5, 0, 0) and lays its long
        // side along z, from -5 to 5, so the earlier hit is now a miss.
        Assert.Equal(5f, plank.Position.X, 3);
        Assert.True(world.Raycast(new Vector3(5, 10, 4), -Vector3.UnitY, 100));
        Assert.False(world.Raycast(new Vector3(4, 10, 5), -Vector3.UnitY, 100));
    }

    [Fact]
    public void A_body_added_later_takes_in_the_colliders_below_it_and_leaves_them_static_when_removed()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        var crate = World.Box(g, "Crate", new Vector3(0, 10, 0), Vector3.One);
        var lid = g.CreateObject("Lid", crate);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        var lidBox = lid.Add<BoxCollider>();
        host.Steps(5);
        Assert.Null(lidBox.attachedRigidbody);
        Assert.Equal(10f, crate.Position.Y);

        var body = crate.Add<RigidBody>();
        // Fifteen steps are 0.3 s, in which a gravity of 20 pulls the crate down roughly 0.9, well
        // past the 0.5 checked below.
        host.Steps(15);
        Assert.Same(body, lidBox.attachedRigidbody);
        Assert.Same(body, crate.Get<BoxCollider>()!.attachedRigidbody);
        Assert.True(crate.Position.Y < 9.5f);
        Assert.Equal(crate.Position.Y + 1, lid.Position.Y, 3);

        g.Destroy(body);
        // The removal needs a step to take effect, so the height is read only after it. From then
        // on the crate is static, hence the exact comparison.
        host.Steps(1);
        float y = crate.Position.Y;
        host.Steps(10);
        Assert.Equal(y, crate.Position.Y);
        Assert.Null(lidBox.attachedRigidbody);
        Assert.True(lidBox.InWorld);
        Assert.True(Engine.Physics.Physics.Of(g).Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 100, -1, out var h));
        Assert.Same(lidBox, h.Collider);
    }

    [Fact]
    public void A_copy_attached_to_the_pig_joins_its_body_and_leaves_it_when_set_free()
    {
        using var host = World.Host();
        var g = host.Game;
        var pig = g.CreateObject("Pig");
        pig.Add<CapsuleCollider>();
        var body = pig.Add<RigidBody>(b => b.constraints = Constraints.FreezeRotation);
        var wallTemplate = g.CreateTemplate("Wall");
        wallTemplate.Add<BoxCollider>(c => { c.size = new Vector3(4, 2, 1); c.isTrigger = true; });

        var preview = g.Instantiate(wallTemplate, new Vector3(0, 0, 5), Quaternion.Identity);
        preview.Transform.SetParent(pig.Transform);
        host.Steps(1);
        var box = preview.Need<BoxCollider>();
        Assert.Same(body, box.attachedRigidbody);
        body.velocity = new Vector3(10, 0, 0);
        host.Steps(10);
        Assert.Equal(2f, preview.Position.X, 3);

        // Placed: set free in the world and made solid.
        preview.Transform.SetParent(null);
        box.isTrigger = false;
        host.Steps(1);
        Assert.Null(box.attachedRigidbody);
        float x = preview.Position.X;
        // The pig still flies at 10 units per second, so a wall that had stayed attached would
        // move another 2 units in these steps.
        host.Steps(10);
        Assert.Equal(x, preview.Position.X);
        Assert.True(Engine.Physics.Physics.Of(g).CheckBox(preview.Position, new Vector3(0.5f), Quaternion.Identity, -1));
    }

    [Fact]
    public void Compound_bodies_weigh_what_their_mass_says()
    {
        using var host = World.Host();
        var g = host.Game;
        var heavy = g.CreateObject("Heavy");
        var body = heavy.Add<RigidBody>(b => b.mass = 10);
        heavy.Add<BoxCollider>();
        var part = g.CreateObject("Part", heavy);
        part.Add<BoxCollider>(c => c.size = new Vector3(20, 20, 20));
        part.Add<SphereCollider>(c => c.isTrigger = true);
        host.Steps(1);
        body.AddImpulse(new Vector3(0, 0, 20));
        host.Steps(1);
        // Velocity is impulse over mass, 20 / 10 = 2. The 20-unit box and the trigger sphere must
        // add nothing to the mass that was set.
        Assert.Equal(2f, body.velocity.Z, 4);
    }
}
