/*
 * Checks the rotation conventions of transforms and what reparenting does to positions. Yaw is in
 * degrees, with zero facing +z and 90 facing +x, and the other tests build on that. Vectors are
 * compared through Near, because the trigonometry leaves small rounding errors.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Yaw_turns_forward_in_the_left_handed_world(float yaw, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Near(new Vector3(x, y, z), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Angles come back in the range of the inputs: 270 must not return as -90, nor 350 as -10.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(x, y, z), e);
    }

    [Fact]
    public void LookAlong_points_forward_with_world_up()
    {
        using var host = new HeadlessHost();
        var o = host.Game.CreateObject("o");
        o.Transform.LookAlong(new Vector3(-1, 0, 1));
        Near(Vector3.Normalize(new Vector3(-1, 0, 1)), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        // A zero vector has no direction, so the call must leave the earlier heading in place.
        o.Transform.LookAlong(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(-1, 0, 1)), o.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_world_position_unless_asked_not_to()
    {
        using var host = new HeadlessHost();
        var parent = host.Game.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = host.Game.CreateObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);
        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(10, 0, 5), child.Transform.Position);
        // The child is 5 along world +z from a parent that faces +x; undoing the parent's quarter
        // turn puts that offset on local -x.
        Near(new Vector3(-5, 0, 0), child.Transform.LocalPosition);
        var other = host.Game.CreateObject("o");
        other.Transform.Position = new Vector3(1, 1, 1);
        other.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        Near(new Vector3(1, 1, 1), other.Transform.LocalPosition);
        // "c" was parented first, so without this call it would be child 0.
        other.Transform.SetAsFirstSibling();
        Assert.Same(other, parent.Child(0));
    }
}
