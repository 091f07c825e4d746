using System.Numerics;

namespace PigSiege.Content.Tuning;

/// <summary>The level camera that follows the pig.</summary>
public static class CameraTuning
{
    /// <summary>The stick's up is -x and its right +z, so the camera looks along -x from behind the pig.</summary>
    public static readonly Vector3 Offset = new(74f, 106f, 0f);
    public static readonly Vector3 Euler = new(55f, -90f, 0f);
    public const float FieldOfView = 50f;
}
