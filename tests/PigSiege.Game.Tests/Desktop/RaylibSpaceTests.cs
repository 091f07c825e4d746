/*
 * Checks the conversion between the game's world, where forward is +z, and raylib's space, where z
 * is negated. Most tests compute a result in the world and mirror it, then compare it with the
 * result computed directly in raylib's space. Two matrix layouts are in play: Model returns
 * raylib's column-vector form, which Apply transposes for System.Numerics, while Mirror stays in
 * the row-vector form.
 */
using System.Numerics;
using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

public class RaylibSpaceTests
{
    // raylib multiplies column vectors; in System.Numerics terms that is the transposed matrix.
    private static Vector3 Apply(Matrix4x4 raylibMatrix, Vector3 v) => Vector3.Transform(v, Matrix4x4.Transpose(raylibMatrix));

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 1, 1)]
    [InlineData(90, 0, 0, 3, -2, 5, 1, 1)]
    [InlineData(-35, 20, 10, 1, 2, 3, 2, 0.5f)]
    [InlineData(180, -60, 45, -4, 0.5f, -9, 0.25f, 3)]
    public void ModelMatrixPlacesLocalPointsWhereTheWorldHasThemMirrored(float yaw, float pitch, float roll, float x, float y, float z, float sx, float sy)
    {
        var position = new Vector3(x, y, z);
        // The rows list yaw first, but MathX.Euler takes pitch as x, yaw as y and roll as z.
        var rotation = MathX.Euler(new Vector3(pitch, yaw, roll));
        // The fixed z scale of 1.5 makes the scale uneven in every row, so scaling after the
        // rotation instead of before it would show.
        var scale = new Vector3(sx, sy, 1.5f);
        var m = RaylibSpace.Model(position, rotation, scale);
        // The origin tests the translation, the unit vectors each axis, and the last point a mix
        // of signs.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.5f, -0.5f, 0.5f) })
        {
            // The reference order is scale, then rotate, then move.
            var world = position + Vector3.Transform(local * scale, rotation);
            // A mesh vertex lives in raylib space too: the local point mirrored.
            var got = Apply(m, RaylibSpace.Point(local));
            var want = RaylibSpace.Point(world);
            Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{local}: want {want}, got {got}");
        }
    }

    [Fact]
    public void YawRightTurnsForwardToPlusXInBothSpaces()
    {
        var yaw90 = MathX.Euler(new Vector3(0, 90, 0));
        // States the world convention first: a yaw of +90 degrees turns forward from +z to +x.
        var worldForward = Vector3.Transform(Vector3.UnitZ, yaw90);
        Assert.True(Vector3.Distance(Vector3.UnitX, worldForward) < 1e-5f);
        // In raylib's space the forward axis is -z; the mirrored rotation must send it to +x too.
        var raylibForward = Vector3.Transform(RaylibSpace.Direction(Vector3.UnitZ), RaylibSpace.Rotation(yaw90));
        Assert.True(Vector3.Distance(Vector3.UnitX, raylibForward) < 1e-5f);
    }

    [Fact]
    public void MirrorKeepsHandednessOfTheModelMatrix()
    {
        // A proper rotation keeps triangle winding, so back-face culling still works.
        var m = RaylibSpace.Model(new Vector3(1, 2, 3), MathX.Euler(new Vector3(10, 70, -20)), Vector3.One);
        // Mirroring before and after the rotation multiplies in two factors of -1, which cancel. A
        // single mirror would leave the determinant negative and turn the faces inside out.
        Assert.True(m.GetDeterminant() > 0);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1)]
    [InlineData(30, -70, 15, 2, 0.5f, 3)]
    [InlineData(-120, 45, 170, 0.2f, 4, 1)]
    public void RowMatrixFormAgreesWithTheTransformForm(float pitch, float yaw, float roll, float sx, float sy, float sz)
    {
        var position = new Vector3(-3, 1.5f, 8);
        var rotation = MathX.Euler(new Vector3(pitch, yaw, roll));
        var scale = new Vector3(sx, sy, sz);
        // With row vectors the leftmost matrix acts first, so this reads scale, rotate, move.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var fromParts = RaylibSpace.Model(position, rotation, scale);
        // Model has two forms, one taking the parts and one taking a finished world matrix;
        // objects placed through either must land in the same spot.
        var fromMatrix = RaylibSpace.Model(world);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.True(MathF.Abs(fromParts[i, j] - fromMatrix[i, j]) < 1e-4f, $"[{i},{j}] {fromParts[i, j]} vs {fromMatrix[i, j]}");
        // The mirrored row matrix maps mirrored local points to mirrored world points directly.
        var mirrored = RaylibSpace.Mirror(world);
        var local = new Vector3(0.3f, -0.2f, 0.5f);
        var want = RaylibSpace.Point(Vector3.Transform(local, world));
        // Mirror's result is used without Apply, since it already suits Vector3.Transform.
        Assert.True(Vector3.Distance(want, Vector3.Transform(RaylibSpace.Point(local), mirrored)) < 1e-4f);
    }

    [Fact]
    public void MirroringTwiceIsTheIdentity()
    {
        var p = new Vector3(1.5f, -2, 7);
        // Exact equality is fair here because changing a sign does not round: z goes from 7 to -7
        // and back.
        Assert.Equal(p, RaylibSpace.ToWorld(RaylibSpace.Point(p)));
    }
}
