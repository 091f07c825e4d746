using System.Numerics;

namespace PigSiege.Content.Tuning;

/// <summary>The level camera that follows the pig.</summary>
public static class CameraTuning
{
    /// <summary>The stick's up is -x and its right +z, so the camera looks along -x from behind the pig.</summary>
    /// <remarks>
    /// A third further out than it was (74, 106): at 1280x720 the view reached about 110 units ahead of the
    /// pig and 55 behind, so a zombie was on it about 4 s before it bit; now it is about 5.5 s.
    /// </remarks>
    public static readonly Vector3 Offset = new(96f, 138f, 0f);
    public static readonly Vector3 Euler = new(55f, -90f, 0f);
    public const float FieldOfView = 50f;
}
