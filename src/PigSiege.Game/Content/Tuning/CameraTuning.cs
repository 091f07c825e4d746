using System.Numerics;

namespace PigSiege.Content.Tuning;

/// <summary>The level camera that follows the pig.</summary>
public static class CameraTuning
{
    /// <summary>The stick's up is -x and its right +z, so the camera looks along -x from behind the pig.</summary>
    /// <remarks>
    /// Three tenths further out than it was (74, 106): at 1280x720 the yard in view reached 100 units ahead of
    /// the pig, 56 behind and 103 to each side, so a zombie (34 to 44 units a second) was on the screen 2.3 s
    /// to 3 s before it bit; now 134 ahead, 72 behind and 135 to each side, 3 s to 4 s.
    /// </remarks>
    public static readonly Vector3 Offset = new(96f, 138f, 0f);
    public static readonly Vector3 Euler = new(55f, -90f, 0f);
    public const float FieldOfView = 50f;
}
