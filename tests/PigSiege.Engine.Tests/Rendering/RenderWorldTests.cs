/*
 * Checks what the renderer's view of a game holds, without drawing: which components are listed,
 * their colours, matrices and bounds, and the ambient light. Objects are built through the game,
 * then the rendering world is queried and compared with values worked out from the transforms.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Live_renderers_lights_and_cameras_are_listed_and_leave_when_disabled_or_destroyed()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var pig = g.CreateObject("pig");
        var body = g.CreateObject("body", pig).Add<MeshRenderer>(m => m.shape = Shape.Capsule);
        var snout = g.CreateObject("snout", pig).Add<MeshRenderer>(m => m.color = Color.Magenta);
        // Disabled inside the initialiser, so the light has to be missing from the list until it
        // is enabled.
        var light = g.CreateObject("light").Add<Light>(l => l.Enabled = false);
        var world = g.Rendering();
        // The same world object is read again after each change, so its lists must follow the
        // components, in creation order here.
        Assert.Equal(new[] { body, snout }, world.Meshes);
        Assert.Empty(world.Lights);
        light.Enabled = true;
        Assert.Single(world.Lights);
        snout.Enabled = false;
        Assert.Equal(new[] { body }, world.Meshes);
        g.Destroy(pig);
        // The destroyed pig is checked after a frame; its children's renderers must go with it.
        host.Frame();
        Assert.Empty(world.Meshes);
    }

    [Fact]
    public void Each_instance_has_its_own_material_colour()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var template = g.CreateTemplate("zombie");
        g.CreateObject("body", template).Add<MeshRenderer>(m => m.color = Color.Green);
        var a = g.Instantiate(template);
        var b = g.Instantiate(template);
        a.Child(0).Get<MeshRenderer>()!.color = Color.Red;
        Assert.Equal(Color.Green, b.Child(0).Get<MeshRenderer>()!.color);
        Assert.Equal(Color.Green, template.Child(0).Get<MeshRenderer>()!.color);
        // Three body renderers exist but two count: the one inside the template is not listed.
        Assert.Equal(2, g.Rendering().Meshes.Count);
    }

    [Fact]
    public void The_world_matrix_places_the_primitive_inside_its_object()
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("o");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var m = o.Add<MeshRenderer>(r => { r.offset = new Vector3(0, 0, 1); r.scale = new Vector3(1, 1, 3); });
        var centre = Vector3.Transform(Vector3.Zero, m.WorldMatrix);
        // The primitive's centre must land where the object's own transform puts the offset, so
        // rotation and scale apply to the offset too.
        Assert.Equal(0f, Vector3.Distance(o.Transform.TransformPoint(new Vector3(0, 0, 1)), centre), 4);
        var b = m.WorldBounds;
        Assert.Equal(6f, b.Size.X, 3); // the long side turned onto x, doubled by scale
        Assert.Equal(2f, b.Size.Y, 3);
    }

    [Fact]
    public void Sprite_bounds_grow_with_scale()
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("layer");
        o.Transform.LocalScale = new Vector3(5, 2, 1);
        // Size times scale gives the bounds: 4 x 5 = 20 wide and 3 x 2 = 6 high.
        var s = o.Add<SpriteRenderer>(r => r.size = new Vector2(4, 3));
        Assert.Equal(20f, s.WorldBounds.Size.X, 4);
        Assert.Equal(6f, s.WorldBounds.Size.Y, 4);
    }

    [Fact]
    public void Ambient_comes_from_the_scene_s_lighting()
    {
        using var host = new HeadlessHost();
        Assert.Equal(RenderWorld.DefaultAmbient, host.Game.Rendering().Ambient);
        // Ambient is compared with no frame run in between, so the new component must count at
        // once.
        host.Game.CreateObject("env").Add<SceneLighting>(l => l.ambient = Color.Grey);
        Assert.Equal(Color.Grey, host.Game.Rendering().Ambient);
    }
}
