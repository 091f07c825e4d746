using System.Numerics;

namespace PigSiege.Player;

/// <summary>Where a hit on the pig came from.</summary>
public enum HitSource { Other, Bite, DevilBullet, FatBite, FatTouch }

/// <summary>The last hit the pig took: what dealt it, from where in the world, and when (game time).</summary>
public readonly record struct PigHit(HitSource Source, int Damage, Vector3 From, double At);
