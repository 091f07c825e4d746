using System.Numerics;

namespace PigSiege.Content;

/// <summary>
/// Every balance value of the level in one place, so play can be tuned without touching behaviour.
/// Units: world units (the pig is about 8 long), seconds, hit points.
/// </summary>
public static partial class Tuning
{
    // ---- the world ----
    public static readonly Vector3 Gravity = new(0, -60f, 0);
    public static readonly Vector3 LevelCenter = new(0, 0, 220);
    public const float LevelWidth = 560f;   // x extent of the ground
    public const float LevelDepth = 520f;   // z extent of the ground
    public const float PathCellSize = 5f;

    // ---- the pig ----
    public const float PigSpeed = 65f;
    public const int PigMaxHealth = 100;
    public const float PigMass = 8f;
    public const float PigRadius = 3.2f;
    public const float PigHeight = 7f;
    public static readonly Vector3 PigGroundRayOffset = new(1.6f, 0.3f, 0f);
    public const float PigGroundRayLength = 0.6f;
    public const float PigFallImpulse = 1f;
    public const float DeathDelay = 2f;
    /// <summary>The stick's up is -x and its right +z, so the camera looks along -x from behind the pig.</summary>
    public static readonly Vector3 CameraOffset = new(74f, 106f, 0f);
    public static readonly Vector3 CameraEuler = new(55f, -90f, 0f);
    public const float CameraFieldOfView = 50f;

    // ---- guns: delay s, force, ammo, refill, damage ----
    public static readonly GunTuning Pistol = new("pistol", 0.5f, 9000f, 0, 0, 10, false);
    public static readonly GunTuning Shotgun = new("shotgun", 0.8f, 8500f, 30, 20, 22, true);
    public static readonly GunTuning Uzi = new("uzi", 0.12f, 9500f, 150, 120, 7, false);
    public static readonly GunTuning Smg = new("smg", 0.09f, 10000f, 200, 150, 9, false);
    public static readonly GunTuning AssaultRifle = new("assault rifle", 0.16f, 11000f, 90, 60, 16, false);
    public const float BulletRadius = 0.9f;
    public const float BulletMass = 0.5f;
    /// <summary>How long a bullet lives after its first contact.</summary>
    public const float BulletLingerAfterContact = 0.04f;

    // ---- zombies ----
    public const int ZombieHealth = 50;
    public const int ZombieScore = 1;
    public const float ZombieSpeed = 34f;
    public const float ZombieAcceleration = 140f;
    public const float ZombieMass = 4f;
    public const float ZombieRadius = 3f;
    public const float ZombieHeight = 10f;
    public const int ZombieProbeLength = 24;
    public const int FatZombieHealth = 160;
    public const int FatZombieScore = 3;
    public const float FatZombieRadius = 5f;
    public const float FatZombieHeight = 14f;
    public const float FatZombieMass = 12f;

    // ---- waves ----
    public const float FirstWaveSpawnCalls = 10f;
    /// <summary>Height of "Spawners"; enemies are placed at offsets below it.</summary>
    public const float SpawnerHeight = 10f;
    public static readonly Vector3[] SpawnPoints =
    [
        new(-225, 0, 0), new(0, 0, -30), new(225, 0, 0), new(-240, 0, 250), new(240, 0, 250), new(0, 0, 470),
    ];

    /// <summary>Start of the pig on map 1 (its map level's start position).</summary>
    public const int Map1Level = 1;
}

public sealed record GunTuning(string Name, float Delay, float Force, int Ammo, int Refill, int Damage, bool DoubleBarrel);
