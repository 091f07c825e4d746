/*
 * Measures on a started level how far the gun turns from the stick towards a zombie, and whether a
 * wall stops that. Each test builds a Field, which holds the host, the pig and one motionless
 * zombie along +X, with an optional wall between them. GunOff then holds the aim stick at an angle
 * and reports the gun's error against both the stick and the zombie, while other tests ask
 * AimAssist.Nearest directly. The Field owns its host, so each test disposes it.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Controls;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Tests.Controls;

/// <summary>Aim assist on the real level: it bends within its cone only, never towards an enemy behind a wall, and is off by default.</summary>
public class AimAssistTests
{
    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly SceneObject Pig, Zombie;
        public Game Game => Host.Game;

        /// <summary>
        /// The assist level is stored before the level starts, so the game begins with it. The
        /// spawner and the turret gun are switched off before the first full second runs, leaving
        /// the zombie placed here as the intended target and the pig's gun as the one that matters.
        /// </summary>
        public Field(AimAssistLevel level, bool wall, float distance = 70)
        {
            Host = new HeadlessHost(new GameOptions { Seed = 3 });
            var s = ControlSettings.Load(Game);
            s.AimAssist = level;
            s.Store(Game);
            GameContent.Start(Game, 1);
            Host.Frame();
            Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
            Game.Need(Names.TurretGun).Need<shoot>().Enabled = false;
            Host.Seconds(1);
            Pig = Game.NeedWithTag(Tags.Character);
            var at = Pig.Transform.Position + Vector3.UnitX * distance;
            Zombie = Game.Instantiate(Templates.Of(Game).Zombies.Ordinary[0], new Vector3(at.X, 0, at.Z), Quaternion.Identity);
            // Huge health and no path agent keep the target alive and in place, so the angles
            // measured later stay comparable.
            Zombie.Need<Zombie>().maxHealth = 1_000_000;
            Zombie.Need<PathAgent>().Enabled = false;
            if (wall)
            {
                // Halfway along the line to the zombie: at the default distance of 70 the wall
                // stands 35 from the pig.
                var mid = Pig.Transform.Position + Vector3.UnitX * (distance / 2);
                var w = Game.Instantiate(Templates.Of(Game).Building.Wall, new Vector3(mid.X, Pig.Transform.Position.Y - global::PigSiege.Building.building.PlacedDrop, mid.Z), Quaternion.Identity);
                w.Need<Collider>().isTrigger = false;
            }
            Host.Seconds(0.5f);
        }

        public Vector3 Muzzle => Game.NeedWithTag(Tags.ShootPos).Transform.Position;

        /// <summary>
        /// After the aim stick has been held <paramref name="degrees"/> off the zombie for a while: how far
        /// the gun points from the stick's direction, and from the line from the muzzle to the zombie.
        /// </summary>
        public (float FromStick, float FromZombie) GunOff(float degrees)
        {
            var input = Input.Of(Game);
            input.SetGamepadConnected(true);
            var aim = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad));
            input.SetGamepadStick(GamepadStick.Right, Autopilot.ToStick(aim));
            // The stick stays held for 20 frames so the gun has time to turn before it is read; it
            // is not released afterwards.
            Host.Frames(20);
            var forward = Pig.FindChild("GunPivot")!.Transform.Forward;
            return (Between(forward, aim), Between(forward, Zombie.Transform.Position - Muzzle));
        }

        private static float Between(Vector3 a, Vector3 b)
        {
            // Compares headings on the ground plane only, so a height difference between muzzle
            // and zombie adds nothing. The remainder wraps the difference into half a turn either
            // way: headings of 170 and -170 degrees differ by 340, which becomes -20 and is
            // returned as 20.
            float d = MathF.Atan2(a.Z, a.X) - MathF.Atan2(b.Z, b.X);
            d = MathF.IEEERemainder(d, 2 * MathF.PI);
            return MathF.Abs(d) * MathX.Rad2Deg;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The cases bracket each cone: Light bends at 8 degrees but not at 18, Strong at 18 but not at
    /// 35. A bent gun must point within 1 degree of the zombie, an unbent one within 0.5 of the
    /// stick.
    /// </summary>
    [Theory]
    [InlineData(AimAssistLevel.Off, 8f, false)]
    [InlineData(AimAssistLevel.Light, 8f, true)]
    [InlineData(AimAssistLevel.Light, 18f, false)]
    [InlineData(AimAssistLevel.Strong, 18f, true)]
    [InlineData(AimAssistLevel.Strong, 35f, false)]
    public void The_aim_bends_to_an_enemy_in_sight_within_the_cone_only(AimAssistLevel level, float off, bool bends)
    {
        using var f = new Field(level, wall: false);
        var (fromStick, fromZombie) = f.GunOff(off);
        if (bends) Assert.True(fromZombie < 1f, $"the gun is {fromZombie} degrees off the zombie");
        else Assert.True(fromStick < 0.5f, $"the gun is {fromStick} degrees off the stick");
    }

    [Theory]
    [InlineData(AimAssistLevel.Light)]
    [InlineData(AimAssistLevel.Strong)]
    public void Never_through_a_wall(AimAssistLevel level)
    {
        using var f = new Field(level, wall: true);
        // Asked with 360 degrees, so the angle cannot be what rules the zombie out and the wall
        // must be.
        Assert.Null(AimAssist.Nearest(f.Game, f.Muzzle, Vector3.UnitX, 360));
        var (fromStick, _) = f.GunOff(6f);
        Assert.True(fromStick < 0.5f, $"the gun is {fromStick} degrees off the stick");
    }

    [Fact]
    public void One_hand_aim_finds_the_enemy_in_sight_and_not_the_one_behind_a_wall()
    {
        using var f = new Field(AimAssistLevel.Off, wall: true);
        var behind = AimAssist.Nearest(f.Game, f.Muzzle, Vector3.Zero, 360);
        Assert.Null(behind);
        // On the far side of the pig from the wall, so the second search has one enemy in the open
        // and one still hidden.
        var at = f.Pig.Transform.Position - Vector3.UnitX * 60;
        var open = f.Game.Instantiate(Templates.Of(f.Game).Zombies.Ordinary[0], new Vector3(at.X, 0, at.Z), Quaternion.Identity);
        open.Need<PathAgent>().Enabled = false;
        f.Host.Seconds(0.3f);
        var found = AimAssist.Nearest(f.Game, f.Muzzle, Vector3.Zero, 360);
        Assert.NotNull(found);
        // For a unit direction, a dot product above 0.95 means within about 18 degrees of -X,
        // which tells the open zombie from the one behind the wall.
        Assert.True(Vector3.Dot(found!.Value, -Vector3.UnitX) > 0.95f, $"{found}");
    }
}
