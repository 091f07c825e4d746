using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The player tests' level: the pig with its controller, gun handling and HUD on a trigger ground, the
/// map's "Spawners" (the spawner switched off), the run score holding five guns below the pig's gun
/// pivot (the pistol active), the sound holders, the muzzle light and the effect and bullet templates.
/// Fields can be changed after construction: components start on the first frame.
/// </summary>
public sealed class PlayerLevel : TestLevel
{
    public PlayerLevel(int mapLevel = 0, int joystickColourLevel = 0)
    {
        WithGround(trigger: true)
            .WithSpawner(mapLevel, joystickColourLevel: joystickColourLevel)
            .WithScores()
            .WithSoundHolders()
            .WithPig()
            .WithGuns()
            .WithBuilding()
            .Build();
    }

    public JoystickPlayerExample Pig => Controller;
    public Gun Gun => Aiming;
    public SceneObject BulletTemplate => GunBullet;
    public SceneObject DeathEffect => PigDeathEffect;
    public SceneObject HitEffect => PigHitEffect;
}
