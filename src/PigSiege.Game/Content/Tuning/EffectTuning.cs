/*
 * Holds the fixed numbers for each particle burst the game shows at a gun's muzzle, on a hit or at
 * a death. A burst is one immutable record, built once when the static class initialises and then
 * shared, so a variant needs a `with` copy rather than a change in place. Nothing here spawns
 * particles; code that does so reads a set and applies its own scale where it has one.
 */
using PigSiege.Engine;

namespace PigSiege.Content.Tuning;

/// <summary>How one particle burst looks: colours, how many, how fast, how big, how long and how wide.</summary>
public sealed record EffectLook
{
    public required Color Color { get; init; }
    /// <summary>
    /// Alpha is 0 in every set below, so the end of a particle's life is fully transparent and it
    /// need not vanish abruptly.
    /// </summary>
    public required Color EndColor { get; init; }
    public required int Count { get; init; }
    public required float Speed { get; init; }
    public required float Size { get; init; }
    public required float Lifetime { get; init; }
    /// <summary>Cone angle in degrees.</summary>
    public required float Spread { get; init; }
    /// <summary>
    /// Not required: a set that leaves it out gets 0, and negative values pull down, as in the two
    /// death bursts.
    /// </summary>
    public float Gravity { get; init; }
}

/// <summary>The particle bursts of shots, hits and deaths.</summary>
public static class EffectTuning
{
    // Guns scale the flash to 50 and the smoke to 30, so their base sizes are small.
    public static readonly EffectLook MuzzleFlash = new()
    {
        Color = new(1f, 0.95f, 0.6f),
        EndColor = new(1f, 0.5f, 0.1f, 0f),
        Count = 6,
        Speed = 0.22f,
        Size = 0.03f,
        Lifetime = 0.06f,
        Spread = 30f,
    };
    /// <summary>
    /// At the guns' scale of 50 a particle's size is 0.04 * 50 = 2, against 1.5 for the plain
    /// muzzle flash.
    /// </summary>
    public static readonly EffectLook ShotgunFlash = new()
    {
        Color = new(1f, 0.75f, 0.3f),
        EndColor = new(0.9f, 0.25f, 0.05f, 0f),
        Count = 12,
        Speed = 0.28f,
        Size = 0.04f,
        Lifetime = 0.07f,
        Spread = 55f,
    };
    public static readonly EffectLook UziFlash = new()
    {
        Color = new(1f, 1f, 0.9f),
        EndColor = new(1f, 0.85f, 0.4f, 0f),
        Count = 4,
        Speed = 0.2f,
        Size = 0.025f,
        Lifetime = 0.05f,
        Spread = 20f,
    };
    public static readonly EffectLook SmgFlash = new()
    {
        Color = new(0.7f, 0.95f, 1f),
        EndColor = new(0.2f, 0.5f, 1f, 0f),
        Count = 5,
        Speed = 0.22f,
        Size = 0.028f,
        Lifetime = 0.05f,
        Spread = 18f,
    };
    /// <summary>
    /// The narrowest cone and the fastest of the flashes, which makes a thin jet.
    /// </summary>
    public static readonly EffectLook RifleFlash = new()
    {
        Color = new(1f, 0.6f, 0.3f),
        EndColor = new(1f, 0.2f, 0.05f, 0f),
        Count = 7,
        Speed = 0.35f,
        Size = 0.03f,
        Lifetime = 0.06f,
        Spread = 12f,
    };
    /// <summary>
    /// Scaled by 30 rather than 50, so 0.05 comes out at 1.5, the same size as the plain flash.
    /// </summary>
    public static readonly EffectLook Smoke = new()
    {
        Color = new(0.75f, 0.75f, 0.75f, 0.6f),
        EndColor = new(0.6f, 0.6f, 0.6f, 0f),
        Count = 6,
        Speed = 0.12f,
        Size = 0.05f,
        Lifetime = 0.5f,
        Spread = 40f,
    };
    public static readonly EffectLook DevilHit = new()
    {
        Color = new(1f, 0.45f, 0.15f),
        EndColor = new(0.3f, 0f, 0f, 0f),
        Count = 16,
        Speed = 16f,
        Size = 1.2f,
        Lifetime = 0.35f,
        Spread = 180f,
    };
    /// <summary>
    /// Sizes and speeds from the hit bursts on are far larger than the guns' because they already
    /// stand at full scale; unslowed, a particle here travels 18 * 0.3 = 5.4.
    /// </summary>
    public static readonly EffectLook Hit = new()
    {
        Color = new(1f, 0.85f, 0.4f),
        EndColor = new(1f, 0.3f, 0.1f, 0f),
        Count = 14,
        Speed = 18f,
        Size = 1.1f,
        Lifetime = 0.3f,
        Spread = 70f,
    };
    public static readonly EffectLook ZombieDeath = new()
    {
        Color = new(0.45f, 0.7f, 0.3f),
        EndColor = new(0.2f, 0.3f, 0.1f, 0f),
        Count = 28,
        Speed = 6f,
        Size = 0.9f,
        Lifetime = 0.7f,
        Spread = 180f,
        Gravity = -10f,
    };
    /// <summary>
    /// Takes its start colour from the pig's model, so recolouring the model recolours this burst
    /// too.
    /// </summary>
    public static readonly EffectLook PigDeath = new()
    {
        Color = Models.PigPink,
        EndColor = new(1f, 1f, 1f, 0f),
        Count = 40,
        Speed = 30f,
        Size = 2.2f,
        Lifetime = 1.2f,
        Spread = 180f,
        Gravity = -25f,
    };
    public static readonly EffectLook PigHit = new()
    {
        Color = new(1f, 0.2f, 0.2f),
        EndColor = new(0.6f, 0f, 0f, 0f),
        Count = 16,
        Speed = 16f,
        Size = 1.2f,
        Lifetime = 0.4f,
        Spread = 180f,
    };
}
