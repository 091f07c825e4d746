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
}
