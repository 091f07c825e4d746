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

    /// <summary>
    /// The mouse aims from the muzzle: with the cursor held over a spot on the field, the shots fly
    /// through that spot, not along a line beside it.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(60f, 35f)]
    [InlineData(90f, -30f)]
    [InlineData(25f, 150f)]
    public void Mouse_shots_fly_through_the_spot_under_the_cursor(float distance, float bearing)
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 3 }));
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        var pig = g.NeedWithTag(Tags.Character);
        var muzzleHeight = g.NeedWithTag(Tags.ShootPos).Transform.Position.Y;
        var direction = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180));
        var spot = pig.Transform.Position + direction * distance;
        spot.Y = muzzleHeight;

        var input = Input.Of(g);
        var pistol = g.NeedWithTag(Tags.Gun).Need<GunProperties>();
        int before = pistol.ammo;
        float nearest = float.MaxValue;
        int shots = 0;
        for (int frame = 0; frame < 60 * 4 && shots < 3; frame++)
        {
            var screen = Camera.NeedMain(g).WorldToScreenPoint(spot);
            input.SetPointerPosition(new Vector2(screen.X, screen.Y));
            input.SetPointerButton(PointerButton.Left, true);
            host.Frame();
            // The first shots may leave while the gun still turns towards the spot; judge the later ones.
            if (before - pistol.ammo >= 2)
            {
                var bullets = new List<SceneObject>();
                g.FindAllWithTag(Tags.Bullet, bullets);
                foreach (var b in bullets) nearest = MathF.Min(nearest, Flat(b.Transform.Position - spot).Length() > distance * 1.5f ? float.MaxValue : DistanceToPath(b, spot));
            }
            shots = before - pistol.ammo;
        }
        input.SetPointerButton(PointerButton.Left, false);
        Assert.True(shots >= 3, $"{shots} shots");
        Assert.True(nearest < 0.6f, $"the shots passed {nearest} from the spot");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>How far from <paramref name="spot"/> the bullet's straight flight passes, on the ground plane.</summary>
    private static float DistanceToPath(SceneObject bullet, Vector3 spot)
    {
        var v = Flat(bullet.Need<RigidBody>().velocity);
        if (v.LengthSquared() < 1) return float.MaxValue;
        var d = Vector3.Normalize(v);
        var rel = Flat(spot - bullet.Transform.Position);
        return (rel - d * Vector3.Dot(rel, d)).Length();
    }

    /// <summary>Fires <see cref="Shots"/> pistol shots at a zombie held still at that distance along <paramref name="direction"/>; returns the hits it took.</summary>
    internal static int AimedHits(float distance, Vector3 direction)
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 3 }));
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
        zombie.Need<Engine.Agents.PathAgent>().Enabled = false;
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

/// <summary>On the real level: the pig pressed against a fence fires into it; every bullet hits the fence and none leaves the yard.</summary>
public class PointBlankTests
{
    private sealed class BulletHits : Component, IContactListener
    {
        public int hits;
        public void OnContactBegin(Contact contact) { if (contact.Tag == Tags.Bullet) hits++; }
    }

    [Theory]
    [InlineData("fence E", 1, 0, 0f)]
    [InlineData("fence E", 1, 0, 25f)]
    [InlineData("fence E", 1, 0, -25f)]
    [InlineData("fence W", -1, 0, 0f)]
    [InlineData("fence W", -1, 0, 40f)]
    [InlineData("fence N", 0, 1, 0f)]
    [InlineData("fence N", 0, 1, -15f)]
    public void Shots_into_the_fence_the_pig_leans_on_hit_it(string fenceName, int dx, int dz, float aimTurn)
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 3 }));
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        var fence = g.Find(fenceName)!;
        var recorder = fence.Add<BulletHits>();
        var box = fence.Need<BoxCollider>();
        var toward = new Vector3(dx, 0, dz);
        var half = box.size * 0.5f;
        float halfDepth = MathF.Abs(Vector3.Dot(half, toward));
        var inner = fence.Transform.Position - toward * halfDepth;
        var pig = g.NeedWithTag(Tags.Character);
        // Along the fence, well away from its corners and anything built against it.
        var spot = new Vector3(inner.X, 0, inner.Z) - toward * 3.2f;
        if (dx != 0) spot.Z = 250;
        else spot.X = 0;
        // Once the level has placed the pig at its start.
        host.Seconds(0.5f);
        pig.Transform.Position = spot;
        host.Seconds(0.5f);

        var input = Input.Of(g);
        input.SetGamepadConnected(true);
        // Walk into the fence and keep pressing against it while firing.
        input.SetGamepadStick(GamepadStick.Left, Autopilot.ToStick(toward));
        var pistol = g.NeedWithTag(Tags.Gun).Need<GunProperties>();
        int before = pistol.ammo;
        var aim = Vector3.Transform(toward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, aimTurn * MathF.PI / 180));
        for (int frame = 0; frame < 60 * 10 && before - pistol.ammo < 5; frame++)
        {
            input.SetGamepadStick(GamepadStick.Right, Autopilot.ToStick(aim));
            host.Frame();
        }
        input.SetGamepadStick(GamepadStick.Right, Vector2.Zero);
        host.Seconds(0.5f);

        Assert.Equal(5, before - pistol.ammo);
        Assert.Equal(5, recorder.hits);
        var outer = fence.Transform.Position + toward * halfDepth;
        var bullets = new List<SceneObject>();
        g.FindAllWithTag(Tags.Bullet, bullets);
        Assert.DoesNotContain(bullets, b => Vector3.Dot(b.Transform.Position - outer, toward) > 0);
    }
}
