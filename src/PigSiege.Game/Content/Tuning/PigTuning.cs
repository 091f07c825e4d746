using System.Numerics;

namespace PigSiege.Content.Tuning;

/// <summary>The pig's body, movement, health and death, as the level's content sets them on its controller.</summary>
public static class PigTuning
{
    public const float Speed = 65f;
    /// <summary>Up from 100: a player who stands and shoots lasted two minutes; the ladder's 200 at 175 stays the upgrade.</summary>
    public const int MaxHealth = 150;
    /// <summary>Three ordinary zombies' worth, and more than a fat one: a pressing crowd stops the pig but cannot carry it.</summary>
    public const float Mass = 24f;
    public const float Radius = 3.2f;
    public const float Height = 7f;
    public static readonly Vector3 GroundRayOffset = new(1.6f, 0.3f, 0f);
    public const float GroundRayLength = 0.6f;
    public const float FallImpulse = 1f;
    public const float DeathDelay = 2f;
}
