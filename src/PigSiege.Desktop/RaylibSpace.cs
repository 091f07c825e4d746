using System.Numerics;

namespace PigSiege.Desktop;

/// <summary>
/// The one place where the game's world meets raylib's. The world is left-handed (x right, y up, z forward);
/// raylib is right-handed. Mirroring z maps one onto the other: a point (x, y, z) becomes (x, y, -z), and a
/// rotation quaternion (x, y, z, w) becomes (-x, -y, z, w), which is the same rotation seen in the mirror
/// (it conjugates the rotation by the mirror, so it stays a proper rotation and triangle winding is kept).
/// Nothing else in the code converts: the renderer, cameras, audio and picking go through here.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Quaternion Rotation(Quaternion world) => new(-world.X, -world.Y, world.Z, world.W);

    /// <summary>A point given by raylib (e.g. a picking ray) back in world space; mirroring is its own inverse.</summary>
    public static Vector3 ToWorld(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>
    /// The model matrix raylib expects for an object at a world position, rotation and scale. System.Numerics
    /// builds row-vector matrices (scale, then rotate, then translate); raylib reads column-vector ones, hence
    /// the transpose. Mesh vertices are taken as raylib-space points (a local point mirrored), which for the
    /// symmetric primitives is the same mesh.
    /// </summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation(rotation));
        m.Translation = Point(position);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// The same for a world matrix given in row-vector form (point * matrix, left-handed): mirrored on both
    /// sides (the entries mixing z with another axis change sign), then transposed.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror(world));

    /// <summary>
    /// A left-handed row-vector world matrix seen in the mirror: still a row-vector matrix, now of raylib
    /// space. Its rows, one after another in memory, are the columns GL reads for a mat4 shader attribute.
    /// </summary>
    public static Matrix4x4 Mirror(in Matrix4x4 world) => new(
        world.M11, world.M12, -world.M13, world.M14,
        world.M21, world.M22, -world.M23, world.M24,
        -world.M31, -world.M32, world.M33, -world.M34,
        world.M41, world.M42, -world.M43, world.M44);
}
