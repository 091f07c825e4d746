using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;
using Xunit.Abstractions;

namespace PigSiege.Tests.Weapons;

/// <summary>
/// On the real level with real physics: the pig aims the right stick at a standing zombie's centre
/// and fires the pistol; every bullet lands, near or far.
/// </summary>
public class AimedShotTests(ITestOutputHelper output)
{
    private const int Shots = 10;

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    [InlineData(100f)]
    public void Pistol_shots_aimed_at_a_standing_zombie_all_hit(float distance)
    {
        int hits = AimedHits(distance, Vector3.UnitX);
        output.WriteLine($"distance {distance}: {hits} of {Shots} hit");
        Assert.Equal(Shots, hits);
    }

    /// <summary>Fires <see cref="Shots"/> pistol shots at a zombie held still at that distance along <paramref name="direction"/>; returns the hits it took.</summary>
    internal static int AimedHits(float distance, Vector3 direction)
    {
        using var host = new HeadlessHost(new Game(new GameOptions { Seed = 3 }));
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        // Only the pistol's hits count: the map's turret holds its fire.
        g.Need(Names.TurretGun).Need<shoot>().Enabled = false;
        var pig = g.NeedWithTag(Tags.Character);
        host.Seconds(1);

        var zombieAt = pig.Transform.Position + direction * distance;
        var zombie = g.Instantiate(Templates.Of(g).Zombies.Ordinary[0], new Vector3(zombieAt.X, 0, zombieAt.Z), Quaternion.Identity);
        var z = zombie.Need<Zombie>();
        z.maxHealth = 1_000_000;
        // Standing: no path agent walks it towards the pig.
        zombie.Need<Engine.PathAgent>().Enabled = false;
        var zombieBody = zombie.Need<RigidBody>();
        host.Seconds(0.5f);

        var input = Input.Of(g);
        input.SetGamepadConnected(true);
        var pistol = g.NeedWithTag(Tags.Gun).Need<GunProperties>();
        int ammoBefore = pistol.ammo;
        for (int frame = 0; frame < 60 * 20 && ammoBefore - pistol.ammo < Shots; frame++)
        {
            var aim = zombie.Transform.Position - pig.Transform.Position;
            input.SetGamepadStick(GamepadStick.Right, Autopilot.ToStick(aim));
            // Each hit shoves it; it stands its ground as its walking would hold it.
            zombieBody.velocity = Vector3.Zero;
            host.Frame();
        }
        input.SetGamepadStick(GamepadStick.Right, Vector2.Zero);
        for (int frame = 0; frame < 60; frame++)
        {
            zombieBody.velocity = Vector3.Zero;
            host.Frame();
        }
        Assert.Equal(Shots, ammoBefore - pistol.ammo);
        return z.counter;
    }
}
