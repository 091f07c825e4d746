namespace PigSiege.Player;

/// <summary>Where a hit on the pig came from.</summary>
public enum HitSource { Other, Bite, DevilBullet }
