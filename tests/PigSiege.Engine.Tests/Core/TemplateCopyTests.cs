/*
 * Builds templates, instantiates them, and checks that the copy has the template's shape and
 * values without sharing its state. References to objects inside the template must lead to their
 * counterparts in the copy, while references to outside objects stay as they are. Rig supplies the
 * field kinds that need this, and the tests find the copied children by name through FindChild.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Core;

/// <summary>Fields of the kinds a template copy must remap: arrays of references, and a read-only field.</summary>
internal sealed class Rig : Component
{
    public SceneObject[] parts = [];
    public Holder?[] holders = [];
    /// <summary>
    /// Being read-only, it is set by the field initialiser, so the copy has its own array and must
    /// receive the values, not the template's reference.
    /// </summary>
    public readonly float[] weights = new float[3];
    public readonly List<SceneObject> spots = new();
}

public class TemplateCopyTests
{
    [Fact]
    public void An_inactive_child_stays_inactive_in_the_copy_until_it_is_switched_on()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = game.CreateTemplate("zombie");
        var hidden = game.CreateObject("blood", template);
        hidden.Add<Recorder>(r => r.label = "blood");
        hidden.SetActive(false);

        var copy = game.Instantiate(template);
        host.Frames(2);
        var copied = copy.FindChild("blood")!;
        var journal = copied.Need<Recorder>().journal;
        Assert.False(copied.ActiveSelf);
        Assert.Null(game.Find("blood"));
        // Two frames have run and the recorder has noted nothing, so components below an inactive
        // object are not started.
        Assert.Empty(journal);

        copied.SetActive(true);
        host.Frame();
        Assert.Same(copied, game.Find("blood"));
        Assert.Contains("blood:started", journal);
        // Switching on the copied child leaves the template's own child off.
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void Children_keep_their_local_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var template = game.CreateTemplate("gun");
        var barrel = game.CreateObject("barrel", template);
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0);
        barrel.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0.6f);
        barrel.Transform.LocalRotation = turn;
        barrel.Transform.LocalScale = new Vector3(0.5f, 2, 1);

        // This turn takes a local offset (x, y, z) to (z, y, -x): the barrel's (0.2, 0.1, 0.6)
        // becomes (0.6, 0.1, -0.2), and the copy's position adds 10 to x.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var copy = game.Instantiate(template, new Vector3(10, 0, 0), yaw);
        var t = copy.FindChild("barrel")!.Transform;
        Assert.Equal(new Vector3(0.2f, 0.1f, 0.6f), t.LocalPosition);
        Assert.Equal(turn, t.LocalRotation);
        Assert.Equal(new Vector3(0.5f, 2, 1), t.LocalScale);
        // A quarter turn about y takes forward (+z) to +x.
        Assert.True(Vector3.Distance(new Vector3(10.6f, 0.1f, -0.2f), t.Position) < 1e-4f, $"{t.Position}");
    }

    [Fact]
    public void Reference_arrays_and_read_only_fields_point_into_the_copy()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var outside = game.CreateObject("Spawners");
        var template = game.CreateTemplate("turret");
        var head = game.CreateObject("head", template);
        var holder = head.Add<Holder>();
        var rig = template.Add<Rig>(r =>
        {
            // Mixes a child of the template with an outside object, so that one array shows both a
            // remapped and an untouched reference.
            r.parts = [head, outside];
            r.holders = [holder, null];
            r.weights[1] = 0.75f;
            r.spots.Add(head);
            r.spots.Add(outside);
        });

        var copy = game.Instantiate(template);
        var copiedHead = copy.FindChild("head")!;
        var c = copy.Need<Rig>();
        Assert.Equal([copiedHead, outside], c.parts);
        Assert.NotSame(rig.parts, c.parts);
        Assert.Same(copiedHead.Need<Holder>(), c.holders[0]);
        // An empty slot stays null and keeps its index.
        Assert.Null(c.holders[1]);
        Assert.NotSame(rig.weights, c.weights);
        Assert.Equal([0f, 0.75f, 0f], c.weights);
        Assert.Equal([copiedHead, outside], c.spots);
        Assert.Equal([head, outside], rig.parts); // the template is left as it was
    }
}
