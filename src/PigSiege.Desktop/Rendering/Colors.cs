/*
 * Clamps each channel before the byte cast, so out-of-range values saturate.
 */
namespace PigSiege.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to raylib's bytes.</summary>
public static class Colors
{
    public static Raylib_cs.Color ToRaylib(this PigSiege.Engine.Core.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(this PigSiege.Engine.Core.Color c, float alphaScale) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    /// <summary>
    /// NaN and infinities give 0; 0.5 becomes 127.5, which rounds to 128.
    /// </summary>
    private static byte Byte(float v) => float.IsFinite(v) ? (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) : (byte)0;
}
