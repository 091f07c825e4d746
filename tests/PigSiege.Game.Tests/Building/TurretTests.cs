/*
 * Checks a turret in a headless game holding nothing but the head, its muzzle and what each test
 * adds. The constructor builds that field for each test, since xUnit makes a new instance per test
 * case, and Dispose ends the host. Two components on the head are tested together: turretgun turns
 * it to a marker and raises its shoot flag, and the shoot component fires along the line ahead
 * once that flag is up. Tests either call Aim, set the flag by hand or let a zone contact raise
 * it, then run the host and count the clones. The last test leaves the gun out and follows one
 * round's hit to the kill tally.
 */
using System.Numerics;
using PigSiege.Building;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Tests.Building;

/// <summary>The turret on a bare field: its head turning to the nearest marker, and its shots along the line ahead.</summary>
public sealed class TurretTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine.Core.Game Game => _host.Game;
    private readonly SceneObject _head;
    private readonly turretgun _aim;
    private readonly shoot _gun;
    private readonly SoundSource _sound;

    public TurretTests()
    {
        var bullet = Game.CreateTemplate("bullet 1");
        bullet.Tag = Tags.Bullet;
        bullet.Add<RigidBody>(b => { b.useGravity = false; b.mass = 0.5f; });
        bullet.Add<SphereCollider>(c => c.radius = 0.2f);
        bullet.Add<Bullet>(b => b.delayInSeconds = 0.04f);
        _head = Game.CreateObject(Names.TurretGun);
        _head.Transform.Position = new Vector3(0, 5, 0);
        var muzzle = Game.CreateObject("muzzle", _head);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
        _sound = _head.Add<SoundSource>(s => s.clip = new AudioClip("turret", new float[100], 22050));
        _aim = _head.Add<turretgun>(t => t.shootpoint = muzzle);
        _gun = _head.Add<shoot>(s => { s.canshoot = true; s.Bullet = bullet; s.BulletForce = 1000; s.shootpoint = muzzle; });
        _host.Frames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only a marked target carries the enemydetector that aiming looks for. An unmarked one can
    /// still stand in the line of fire, which lets a test separate aiming from shooting.
    /// </summary>
    private SceneObject Target(string tag, Vector3 at, bool marked = true, bool trigger = false)
    {
        var o = Game.CreateObject(tag.ToLowerInvariant());
        o.Tag = tag;
        o.Transform.Position = at;
        o.Add<BoxCollider>(c => { c.size = new Vector3(4, 10, 4); c.isTrigger = trigger; });
        if (marked) o.Add<enemydetector>();
        return o;
    }

    /// <summary>
    /// Counts rounds still alive, so the number drops again when a round is destroyed.
    /// </summary>
    private int Shots => Game.AllObjects().Count(o => o.Name == Names.Bullet1Clone && !o.IsDestroyed);

    [Fact]
    public void A_head_that_never_aimed_does_not_fire_even_with_an_enemy_ahead()
    {
        Target(Tags.Enemy, new Vector3(0, 5, 40), marked: false);
        _host.Seconds(2);
        Assert.False(_aim.shoot);
        Assert.Equal(0, Shots);
    }

    [Theory]
    [InlineData(Tags.Enemy, true)]
    [InlineData(Tags.Devil, true)]
    [InlineData(Tags.Wall, false)]
    [InlineData(Tags.Character, false)]
    public void Once_aimed_it_fires_only_when_the_first_thing_ahead_is_a_zombie_or_a_devil(string tag, bool fires)
    {
        Target(tag, new Vector3(0, 5, 40), marked: false);
        // Raised by hand because the target is unmarked. The head keeps its starting direction,
        // +Z, where the target stands.
        _aim.shoot = true;
        _host.Steps(2);
        Assert.Equal(fires ? 1 : 0, Shots);
        Assert.Equal(fires ? 1 : 0, AudioSystem.Of(Game).Recorder!.PlayCount("turret"));
        // A shot takes canshoot down until the reload ends; with a wall or character ahead nothing
        // is fired and it stays up.
        Assert.Equal(!fires, _gun.canshoot);
    }

    [Fact]
    public void A_devil_behind_a_wall_in_front_of_the_turret_is_not_shot_at()
    {
        Target(Tags.Devil, new Vector3(0, 5, 60));
        // The wall is unmarked, so the devil at 60 still draws the aim and raises the flag, but
        // the line ahead meets the wall first.
        Target(Tags.Wall, new Vector3(0, 5, 30), marked: false);
        _aim.Aim();
        Assert.True(_aim.shoot);
        _host.Seconds(1);
        Assert.Equal(0, Shots);
    }

    [Fact]
    public void It_fires_again_only_after_three_and_a_half_seconds_and_each_round_lasts_five()
    {
        // A zone-like trigger: the line meets it, the rounds fly through it.
        var enemy = Target(Tags.Enemy, new Vector3(0, 5, 100), trigger: true);
        _aim.shoot = true;
        _host.Steps(1);
        Assert.Equal(1, Shots);
        var first = Game.AllObjects().Single(o => o.Name == Names.Bullet1Clone);
        Assert.True(first.Need<RigidBody>().velocity.Z > 0, "pushed along the head's forward");
        _host.Seconds(3.3f);
        Assert.Equal(1, Shots);
        // About 3.7 seconds after the first shot, past the 3.5 of the reload but short of the
        // round's five.
        _host.Seconds(0.4f);
        Assert.False(first.IsDestroyed);
        Assert.Equal(2, Game.AllObjects().Count(o => o.Name == Names.Bullet1Clone));
        // Brings the first round to about 5.2 seconds, just past its life.
        _host.Seconds(1.5f);
        Assert.True(first.IsDestroyed);
        Assert.False(enemy.IsDestroyed);
    }

    [Fact]
    public void The_head_turns_level_to_the_nearest_marker_anywhere()
    {
        // Listed first but farthest, so neither list order nor the devil tag can win here; the
        // enemy 30 away does, ahead of the one at 40.
        Target(Tags.Devil, new Vector3(300, 0, 0));
        Target(Tags.Enemy, new Vector3(-30, 0, 0));
        Target(Tags.Enemy, new Vector3(0, 0, -40));
        _aim.Aim();
        Assert.True(Vector3.Distance(-MathX.Right, _head.Transform.Forward) < 1e-3f, $"faces {_head.Transform.Forward}");
        Assert.True(_aim.shoot);
    }

    [Fact]
    public void Between_markers_at_the_same_distance_the_first_listed_keeps_the_aim()
    {
        // Offsets are taken from the muzzle at (0, 5, 2), not the head, to make the two distances
        // equal at 20.
        var muzzle = _aim.shootpoint!.Transform.Position;
        var first = Target(Tags.Enemy, muzzle + new Vector3(20, 0, 0));
        Target(Tags.Enemy, muzzle + new Vector3(-20, 0, 0));
        Assert.Equal(first, Game.FindAll<enemydetector>()[0].Object);
        _aim.Aim();
        // The expected facing runs from the head's own position, here (20, 0, 2) before
        // normalizing, so it is slightly off +X.
        var d = first.Transform.Position - _head.Transform.Position;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(d.X, 0, d.Z)), _head.Transform.Forward) < 1e-3f, $"faces {_head.Transform.Forward}");
    }

    [Fact]
    public void Anything_in_its_zone_wakes_the_aim_and_the_flag_stays_up()
    {
        _head.Add<SphereCollider>(c => { c.radius = 30; c.isTrigger = true; });
        // Lies outside the zone of radius 30, so it cannot wake the aim by itself.
        Target(Tags.Enemy, new Vector3(200, 0, 0));
        _host.Steps(3);
        Assert.False(_aim.shoot);
        var visitor = Game.CreateObject("ball");
        visitor.Transform.Position = new Vector3(10, 5, 0);
        // Untagged and unmarked: it wakes the aim by entering, yet the head turns to the enemy at
        // 200.
        visitor.Add<SphereCollider>();
        visitor.Add<RigidBody>(b => b.useGravity = false);
        _host.Steps(3);
        Assert.True(_aim.shoot);
        Assert.True(Vector3.Distance(MathX.Right, _head.Transform.Forward) < 1e-3f);
        Game.Destroy(visitor);
        _host.Steps(3);
        Assert.True(_aim.shoot);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_round_whose_hit_kills_counts_one_turret_kill(bool dies, int kills)
    {
        var round = Game.CreateObject("bullet 1(Clone)");
        round.Add<TurretRound>();
        var enemy = Target(Tags.Enemy, new Vector3(0, 5, 40));
        var zombie = enemy.Add<Zombie>(z => { z.alive = true; z.Enabled = false; });
        _host.Frames(1);
        int before = BuildStats.Of(Game).TurretKills;

        // The contact arrives while the zombie is alive and the death follows before the next
        // step, so the tally depends on what the later steps find.
        Game.SendContact(round, ContactPhase.Begin, new Contact(enemy.Need<BoxCollider>(), Vector3.Zero, Vector3.UnitZ, Vector3.Zero));
        if (dies) zombie.alive = false;
        _host.Steps(2);
        Assert.Equal(before + kills, BuildStats.Of(Game).TurretKills);
    }
}
