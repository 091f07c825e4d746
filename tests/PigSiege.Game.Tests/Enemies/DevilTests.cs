/*
 * Checks how devils aim, fire, hold still, die, drop money and get their ray length, by running a
 * headless game and reading the state it leaves. A test usually builds a Level, which starts map 1
 * and stops the spawner, then places a devil at a chosen distance along +x and advances the host
 * by frames, physics steps or seconds. Since devils stand on the +x side, moving towards the pig
 * means a falling X. The last test uses TestLevel instead, because it needs the spawner's own
 * Spawn. Scores and cover must be in place before the host runs on, as devils may fire within the
 * first frames.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

/// <summary>Devils on the real level, with real physics: the spawner is switched off and devils are placed by hand.</summary>
public class DevilTests
{
    /// <summary>
    /// One started game per test, disposed with it, so that score, health and money boxes do not
    /// carry over. The fixed seed keeps a run repeatable.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new(new GameOptions { Seed = 11 });
        public Engine.Core.Game Game => Host.Game;
        /// <summary>
        /// These are filled in by the constructor, as the objects can be looked up only after the
        /// level has started.
        /// </summary>
        public SceneObject Pig = null!;
        public JoystickPlayerExample Player = null!;
        public Scores Scores = null!;

        public Level()
        {
            GameContent.Start(Game, 1);
            Host.Seconds(0.5f);
            // Switched off after half a second of play, so that from here on the devils in a test
            // are the ones it places itself.
            Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
            Pig = Game.NeedWithTag(Tags.Character);
            Player = Pig.Need<JoystickPlayerExample>();
            Scores = Game.Need(Names.DropRateScores).Need<Scores>();
        }

        /// <summary>A devil standing on the ground <paramref name="distance"/> from the pig along +x, started.</summary>
        public EnemyAI Devil(float distance, bool fat = false)
        {
            var t = Templates.Of(Game).Devils;
            var kind = fat ? DevilTuning.Fat : DevilTuning.Devil;
            var p = Pig.Transform.Position;
            // X and Z are taken from the pig, but the height is absolute: the kind's own origin
            // height plus 0.05, which starts the devil just clear of ground at height 0.
            var d = Game.Instantiate(fat ? t.Fat : t.Devil, new Vector3(p.X + distance, kind.OriginHeight + 0.05f, p.Z), Quaternion.Identity);
            var ai = d.Need<EnemyAI>();
            return ai;
        }

        /// <summary>
        /// Skips objects already destroyed, so a count of 0 means gone as well as never made.
        /// </summary>
        public int Count(string name) => Game.AllObjects().Count(o => o.Name == name && !o.IsDestroyed);

        /// <summary>
        /// Makes a plain box centred on the given point, with its full size in world units. The tag
        /// is what tells a wall from other cover.
        /// </summary>
        public SceneObject Box(string name, string tag, Vector3 at, Vector3 size)
        {
            var o = Game.CreateObject(name);
            o.Tag = tag;
            o.Transform.Position = at;
            o.Add<BoxCollider>(b => b.size = size);
            return o;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// An instantiated object bears its template's name followed by "(Clone)".
    /// </summary>
    private const string BulletClone = "devilbullet(Clone)";

    /// <summary>
    /// The rows stand on both sides of the two score limits. Up to 50 a devil fires one bullet with
    /// the low damage; from 51 to 220 it fires three with the high-score damage; from 221 it fires
    /// one again, 1.8 times as hard, still with the high-score damage.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 1f, false)]
    [InlineData(51, 3, 1f, true)]
    [InlineData(220, 3, 1f, true)]
    [InlineData(221, 1, 1.8f, true)]
    public void A_devil_fires_by_run_score_and_its_bullets_hurt_by_it(int score, int bullets, float forceFactor, bool highScoreDamage)
    {
        using var level = new Level();
        // Set before the devil exists, so that its first shot already sees this score.
        level.Scores.score = score;
        var devil = level.Devil(40);
        level.Host.Frame();
        level.Host.Frame();
        // Copied to a list, because the same bullets are examined again after the step below.
        var shots = level.Game.AllObjects().Where(o => o.Name == BulletClone && !o.IsDestroyed).ToList();
        Assert.Equal(bullets, shots.Count);
        Assert.False(devil.canShoot);
        // The flag is true only in the three-bullet band. At 221 it is false although the bullet
        // still deals the high-score damage, so it cannot stand in for that column.
        Assert.Equal(score > 50 && score < 221, devil.damagetodeal);
        level.Host.Steps(1);
        // A force acting for one step of 0.02 s gives a speed of force / mass × 0.02. The range
        // below allows 3% under this and 1% over.
        float expected = devil.BulletForce * forceFactor / DevilTuning.BulletMass * 0.02f;
        foreach (var b in shots)
        {
            var v = b.Need<RigidBody>().velocity;
            Assert.InRange(v.Length(), expected * 0.97f, expected * 1.01f);
            // All parallel, along the devil's line to the pig.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), devil.Transform.Forward) > 0.999f, $"{v}");
        }

        // The low-score or high-score damage (15 and 6, as the run's difficulty scales them; the two differ).
        Assert.True(PigSiege.Content.Templates.Of(level.Game).Devils.Bullet.Need<devilbullet>() is { } t && t.damageLow > t.damageHigh);
        var template = PigSiege.Content.Templates.Of(level.Game).Devils.Bullet.Need<devilbullet>();
        int damage = highScoreDamage ? template.damageHigh : template.damageLow;
        // Read while the bullets are still in flight, one step after firing, so the difference
        // below is the whole volley.
        int before = level.Player.currentHealth;
        level.Host.Seconds(1.2f);
        Assert.Equal(0, level.Count(BulletClone));
        // Each bullet counts separately: a volley of three takes three times the template's
        // damage, and the pig's tally for devil bullets must show the same sum.
        Assert.Equal(before - bullets * damage, level.Player.currentHealth);
        Assert.Equal(bullets * damage, level.Player.DamageFrom(HitSource.DevilBullet));
    }

    [Fact]
    public void A_devil_shoots_at_a_wall_between_it_and_the_pig_and_its_bullets_are_not_stopped_by_the_wall()
    {
        using var level = new Level();
        var p = level.Pig.Transform.Position;
        // Half way between the pig and the devil at 40, reaching from height 0 to 12 and 15 to
        // either side, so that it crosses the line of fire.
        var wall = level.Box("wall", Tags.Wall, new Vector3(p.X + 20, 6, p.Z), new Vector3(2, 12, 30));
        var devil = level.Devil(40);
        level.Host.Frames(2);
        var shot = level.Game.AllObjects().Single(o => o.Name == BulletClone && !o.IsDestroyed);
        level.Host.Seconds(1f);
        // It met the wall and was held up there, but not destroyed: only the wall's own wear reacts to it.
        Assert.False(shot.IsDestroyed);
        // The bullet flies towards -x, so an X greater than the wall's means it is still on the
        // devil's side.
        Assert.True(shot.Transform.Position.X > wall.Transform.Position.X, $"{shot.Transform.Position}");
        Assert.Equal(level.Player.maxHealth, level.Player.currentHealth);
        Assert.False(devil.canShoot);
    }

    [Fact]
    public void Cover_that_is_not_a_wall_keeps_a_devil_from_firing()
    {
        using var level = new Level();
        var p = level.Pig.Transform.Position;
        // The same place as the wall in the test above; what matters is the tag, which here is not
        // the wall's.
        level.Box("hay", Tags.Obstacles, new Vector3(p.X + 20, 6, p.Z), new Vector3(2, 20, 30));
        var devil = level.Devil(40);
        level.Host.Frames(5);
        Assert.Equal(0, level.Count(BulletClone));
        // A blocked devil keeps its shot: canShoot turns false only when it really fires.
        Assert.True(devil.canShoot);
    }

    [Fact]
    public void A_blocked_devil_looks_again_a_moment_later_and_fires_once_its_cover_is_gone()
    {
        using var level = new Level();
        var p = level.Pig.Transform.Position;
        var hay = level.Box("hay", Tags.Obstacles, new Vector3(p.X + 20, 6, p.Z), new Vector3(2, 20, 30));
        var devil = level.Devil(40);
        level.Host.Frames(5);
        Assert.Equal(0, level.Count(BulletClone));
        level.Game.Destroy(hay);
        // Gone at the end of this frame; the devil notices within one look-again interval, not at once
        // in every case, but never later.
        int frames = 0;
        // Counts the frames until the shot. The limit of 60 ends the loop if the devil never
        // fires, and the next assertion then fails.
        while (devil.canShoot && frames < 60) { level.Host.Frame(); frames++; }
        Assert.False(devil.canShoot);
        Assert.Equal(1, level.Count(BulletClone));
        // The longest allowed wait is the look-again interval in whole frames, rounded up, plus
        // two frames of slack.
        Assert.InRange(frames, 1, (int)MathF.Ceiling(EnemyAI.LookAgainAfter / level.Host.FrameDelta) + 2);
    }

    [Fact]
    public void The_pig_in_the_zone_and_in_the_line_of_fire_holds_a_walking_devil_and_leaving_frees_it()
    {
        using var level = new Level();
        var devil = level.Devil(14);
        // With a radius of 16 the pig, 14 away, is inside the zone from the start.
        devil.Need<SphereCollider>().radius = 16;
        var body = devil.Need<RigidBody>();
        level.Host.Steps(3);
        Assert.Equal(EnemyAI.Held, body.constraints);
        var at = devil.Transform.Position;
        level.Host.Seconds(0.5f);
        Assert.True(Vector3.Distance(at, devil.Transform.Position) < 0.05f, $"{at} -> {devil.Transform.Position}");
        // The agent's wish to move is unchanged, so it is the body's constraints that keep the
        // devil in place.
        Assert.True(devil.Need<PathAgent>().Velocity.Length() > 1, "the agent still asks to walk");

        // The pig walks out of the zone: the devil may move over the ground again, and does.
        level.Pig.Transform.Position += new Vector3(-60, 0, 0);
        level.Host.Steps(3);
        Assert.Equal(EnemyAI.Free, body.constraints);
        // Measured afresh, so that only movement after the release counts.
        at = devil.Transform.Position;
        level.Host.Seconds(0.5f);
        Assert.True(devil.Transform.Position.X < at.X - 3, $"{at} -> {devil.Transform.Position}");
    }

    [Fact]
    public void The_pig_in_the_zone_behind_a_wall_does_not_hold_the_devil()
    {
        using var level = new Level();
        var p = level.Pig.Transform.Position;
        // The wall stands midway between the pig and the devil at 14. The pig is inside the zone
        // as before, but the line of fire is blocked, and holding needs both.
        level.Box("wall", Tags.Wall, new Vector3(p.X + 7, 6, p.Z), new Vector3(1, 12, 30));
        var devil = level.Devil(14);
        devil.Need<SphereCollider>().radius = 16;
        level.Host.Steps(5);
        Assert.NotEqual(EnemyAI.Held, devil.Need<RigidBody>().constraints);
    }

    [Fact]
    public void A_devil_at_one_hit_point_hit_twice_in_one_step_dies_once()
    {
        using var level = new Level();
        var devil = level.Devil(80);
        level.Host.Frame();
        devil.currentHealth = 1;
        int score = level.Scores.score;
        // Placed 500 below the level, so that it meets nothing by itself; the contacts are sent by
        // hand.
        var bullet = level.Game.Instantiate(Templates.Of(level.Game).Guns.PistolBullet, new Vector3(0, -500, 0), Quaternion.Identity).Need<SphereCollider>();
        var contact = new Contact(bullet, devil.Transform.Position, Vector3.UnitX, Vector3.Zero);
        level.Game.SendContact(devil.Object, ContactPhase.Begin, contact);
        // Sent with no step or frame between, so the devil object still exists and must itself
        // ignore the second hit.
        level.Game.SendContact(devil.Object, ContactPhase.Begin, contact);

        Assert.False(devil.alive);
        Assert.Equal(1, AudioSystem.Of(level.Game).Recorder!.PlayCount(Sounds.DevilDeath.Name));
        Assert.Equal(1, level.Count(Names.MoneyboxClone));
        // Together with the single sound and the single box, a score raised once shows that the
        // death ran once. The score's time is set back to its full length as well.
        Assert.Equal(score + devil.addscore, level.Scores.score);
        Assert.Equal(Scores.DecaySeconds, level.Scores.time);
        Assert.True(devil.Need<Money>().deadanddrop);
        Assert.True(devil.Need<CapsuleCollider>().isTrigger);
        var body = devil.Need<RigidBody>();
        // The corpse becomes a trigger and so no longer rests on the ground; gravity goes off with
        // it. X and Z are frozen, so it cannot slide either.
        Assert.Equal(Constraints.FreezePositionX | Constraints.FreezePositionZ, body.constraints);
        Assert.False(body.useGravity);
        Assert.True(devil.Need<Animator>().GetBool(AnimParams.Die));
        // The corpse is still there after 1.4 s and gone by 1.6 s, while the money box outlives
        // it.
        level.Host.Seconds(1.4f);
        Assert.False(devil.Object.IsDestroyed);
        level.Host.Seconds(0.2f);
        Assert.True(devil.Object.IsDestroyed);
        Assert.Equal(1, level.Count(Names.MoneyboxClone));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_money_box_appears_twenty_above_the_devil_and_is_thrown_only_with_moneyforce(bool moneyforce)
    {
        using var level = new Level();
        var devil = level.Devil(80);
        devil.moneyforce = moneyforce;
        level.Host.Frame();
        var at = devil.Transform.Position;
        devil.Die();
        var box = level.Game.AllObjects().Single(o => o.Name == Names.MoneyboxClone);
        // Compared before any step runs, so neither gravity nor the throw has moved the box yet.
        Assert.Equal(at + new Vector3(0, 20, 0), box.Transform.Position);
        level.Host.Steps(1);
        var v = box.Need<RigidBody>().velocity;
        float sideways = new Vector2(v.X, v.Z).Length();
        // The throw is a force for one step: 5000 / mass × the step's 0.02 s, sideways (give or take the
        // lift, which leans with the devil as it looks down at the pig).
        float throwSpeed = EnemyAI.BoxThrow / box.Need<RigidBody>().mass * 0.02f;
        if (moneyforce) Assert.InRange(sideways, throwSpeed * 0.95f, throwSpeed * 1.05f);
        else Assert.True(sideways < 1e-3f, $"{v}");
    }

    [Fact]
    public void A_devil_walks_towards_the_pig_on_its_path_agent()
    {
        using var level = new Level();
        // The fat kind, from 120 away, must come at least 10 nearer in 1.5 s.
        var devil = level.Devil(120, fat: true);
        level.Host.Frame();
        float start = devil.Transform.Position.X;
        level.Host.Seconds(1.5f);
        Assert.True(devil.Transform.Position.X < start - 10, $"{start} -> {devil.Transform.Position.X}");
    }

    /// <summary>
    /// Scores 60 and 61 lie on either side of one limit of the table, and 240 and 241 on either
    /// side of its end. The two kinds have separate lengths in each row.
    /// </summary>
    [Theory]
    [InlineData(60, 137, 154)]
    [InlineData(61, 154, 178)]
    [InlineData(150, 171, 212)]
    [InlineData(240, 188, 240)]
    [InlineData(241, null, null)]   // above the table: the templates' own
    public void The_spawner_gives_each_devil_its_ray_length_by_score(int score, int? devilRay, int? fatRay)
    {
        using var w = TestLevel.OfGame();
        w.Spawner.Enabled = false;
        // Stopped so that its own updates cannot change the score set below before the spawner
        // reads it.
        w.Scores.Enabled = false;
        w.Spawner.zombiespawn = false;
        w.Spawner.spawned = 0;
        w.Scores.score = score;
        var devil = w.Spawner.devil!;
        var fat = w.Spawner.fatdevil!;
        // Read from the templates before spawning, as the expected values for the row above the
        // table.
        int devilOwn = devil.Need<EnemyAI>().RayLenght, fatOwn = fat.Need<EnemyAI>().RayLenght;
        // Without this, a spawner that wrongly used its last row above 240 could still pass.
        Assert.True(devilOwn > 188 && fatOwn > 240, "the templates' own rays must differ from every row's");
        // Called directly, so it works although the component is switched off.
        w.Spawner.Spawn();
        var devils = w.Game.FindAllWithTag(Tags.Devil);
        Assert.Equal(devilRay ?? devilOwn, devils.Single(d => d.Name == devil.Name + "(Clone)").Need<EnemyAI>().RayLenght);
        Assert.Equal(fatRay ?? fatOwn, devils.Single(d => d.Name == fat.Name + "(Clone)").Need<EnemyAI>().RayLenght);
    }
}
