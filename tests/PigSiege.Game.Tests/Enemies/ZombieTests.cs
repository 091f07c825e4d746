using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

public sealed class ZombieTests
{
    [Fact]
    public void A_second_hit_in_the_step_of_death_does_not_kill_again()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        zombie.currentHealth = 10;
        w.Scores.score = 0;

        zombie.TakeDamage(15);
        zombie.TakeDamage(15);

        Assert.Equal(-20, zombie.currentHealth);
        Assert.Equal(zombie.addscore, w.Scores.score);
        Assert.Equal(1, w.Count(Tags.Blood));
        Assert.Equal(1, w.Player.bloodobjcount);
        Assert.Equal(1, w.Plays(w.Growl));
    }

    [Fact]
    public void An_overkill_bullet_kills_once_scores_once_and_bleeds_once()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        Assert.Equal(100, zombie.currentHealth);
        zombie.currentHealth = 5;
        w.Scores.score = 7;
        w.Scores.time = 0.4f;

        w.Shoot(zombie.Object);

        Assert.Equal(-10, zombie.currentHealth);
        Assert.False(zombie.alive);
        Assert.Equal(10, w.Scores.score);
        Assert.Equal(2.5f, w.Scores.time);
        Assert.Equal(1, w.Plays(w.Growl));
        Assert.Equal(1, w.Plays(zombie.Need<SoundSource>()));
        Assert.Equal(1, w.Count(Tags.Blood));
        Assert.Equal(1, w.Player.bloodobjcount);
        Assert.Equal(1, zombie.counter);
        Assert.Equal(15, zombie.damage);

        // The dying body: bullets and the pig pass through, it no longer falls or slides.
        Assert.True(zombie.Need<CapsuleCollider>().isTrigger);
        var body = zombie.Need<RigidBody>();
        Assert.Equal(Constraints.FreezePositionX | Constraints.FreezePositionZ, body.constraints);
        Assert.False(body.useGravity);
        Assert.True(zombie.Object.Child(0).Need<Animator>().GetBool(AnimParams.Die));

        var effect = w.Game.Find("death effect(Clone)");
        Assert.NotNull(effect);
        Assert.Equal(new Vector3(3, 3, 3), effect.Transform.LocalScale);
        Assert.Equal(zombie.Transform.Position, effect.Transform.Position);
        Assert.NotNull(w.Game.Find("hit effect(Clone)"));

        var blood = w.Game.NeedWithTag(Tags.Blood);
        Assert.Equal(new Vector3(15, 15, 15), blood.Transform.LocalScale);
        Assert.Equal(new Vector3(20, w.Pig.Transform.Position.Y - 9, 0), blood.Transform.Position);

        // Still tagged while dying, gone 1.5 s later.
        w.Host.Seconds(1.4f);
        Assert.False(zombie.Object.IsDestroyed);
        Assert.Equal(1, w.Count(Tags.Enemy));
        w.Host.Seconds(0.2f);
        Assert.True(zombie.Object.IsDestroyed);
        Assert.Equal(0, w.Count(Tags.Enemy));
        Assert.Equal(10, w.Scores.score);
        Assert.Equal(1, w.Count(Tags.Blood));
    }

    [Fact]
    public void Each_bullet_takes_the_current_guns_damage_read_at_the_hit()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        w.Shoot(zombie.Object);
        w.Gun.damage = 40;
        w.Shoot(zombie.Object);
        Assert.Equal(100 - 15 - 40, zombie.currentHealth);
        Assert.Equal(45, zombie.Object.GetInChildren<Slider>()!.value);
        Assert.True(zombie.alive);
        Assert.Equal(0, w.Count(Tags.Blood));
    }

    [Fact]
    public void A_contact_with_something_other_than_a_bullet_only_refreshes_the_damage()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        w.Gun.damage = 33;
        var wall = w.Game.CreateObject("wall").Add<BoxCollider>();
        w.Game.SendContact(zombie.Object, ContactPhase.Begin, new Contact(wall, Vector3.Zero, Vector3.UnitX, Vector3.Zero));
        Assert.Equal(33, zombie.damage);
        Assert.Equal(100, zombie.currentHealth);
        Assert.Equal(0, zombie.counter);
    }

    [Fact]
    public void A_death_without_a_blood_template_is_cut_short_unscored_and_never_removed()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        zombie.bloodobj = null;
        zombie.currentHealth = 1;
        w.Shoot(zombie.Object);
        Assert.False(zombie.alive);
        Assert.Equal(0, w.Scores.score);
        w.Host.Seconds(3);
        Assert.False(zombie.Object.IsDestroyed);
        Assert.True(w.Game.Log.Contains("bloodobj"));
    }

    [Theory]
    // name, map level, run score, stops and resumes in [min, max] (0 = no stop, speed unchanged)
    [InlineData("zombie(Clone)", 1, 0, 70, 89)]
    [InlineData("zombie(Clone)", 2, 79, 70, 89)]
    [InlineData("zombie(Clone)", 3, 80, 50, 74)]
    [InlineData("zombie(Clone)", 1, 500, 50, 74)]
    [InlineData("zombie(Clone)", 4, 0, 0, 0)]
    [InlineData("zombie(Clone)", 6, 0, 0, 0)]
    [InlineData("zombie(Clone)", 0, 0, 0, 0)]
    [InlineData("fatzombie(Clone)", 1, 0, 70, 89)]
    [InlineData("fatzombie(Clone)", 2, 100, 70, 89)]
    [InlineData("fatzombie(Clone)", 3, 80, 70, 89)]
    [InlineData("fatzombie(Clone)", 4, 200, 70, 89)]
    [InlineData("fatzombie(Clone)", 5, 0, 0, 0)]
    // Containing "fatzombie" is not enough for the fat rule.
    [InlineData("fatzombie(Clone)(Clone)", 4, 0, 0, 0)]
    [InlineData("bigfatzombie(Clone)", 3, 80, 50, 74)]
    public void A_hit_stops_the_zombie_for_a_tenth_of_a_second_then_it_walks_on_at_a_speed_by_map_and_score(
        string name, int level, int score, int min, int max)
    {
        using var w = new EnemyWorld(level);
        w.Scores.score = score;
        var zombie = w.SpawnZombie(new Vector3(30, 0, 0), canMove: true);
        zombie.Object.Name = name;
        var agent = zombie.Need<PathAgent>();
        float before = agent.maxSpeed;

        w.Shoot(zombie.Object);
        w.Host.Seconds(0.05f);
        if (min == 0)
        {
            Assert.Equal(before, agent.maxSpeed);
            w.Host.Seconds(0.2f);
            Assert.Equal(before, agent.maxSpeed);
            return;
        }
        Assert.Equal(0, agent.maxSpeed);
        var held = zombie.Transform.Position;
        w.Host.Steps(2);
        // Held on the ground plane; with no floor in this world the body still falls.
        var now = zombie.Transform.Position;
        Assert.True(new Vector2(now.X - held.X, now.Z - held.Z).Length() < 0.01f, $"{held} -> {now}");
        w.Host.Seconds(0.07f);
        Assert.InRange(agent.maxSpeed, min, max);
        Assert.Equal(MathF.Round(agent.maxSpeed), agent.maxSpeed);
    }

    [Fact]
    public void Stagger_draws_cover_both_speed_ranges_and_no_more()
    {
        var seen = new HashSet<float>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var w = new EnemyWorld(level: 1, seed: seed);
            var zombie = w.SpawnZombie(new Vector3(30, 0, 0));
            w.Shoot(zombie.Object);
            w.Host.Seconds(0.15f);
            seen.Add(zombie.Need<PathAgent>().maxSpeed);
        }
        Assert.All(seen, s => Assert.InRange(s, 70, 89));
        Assert.True(seen.Count > 10, $"only {seen.Count} distinct speeds");
    }

    [Fact]
    public void Three_hits_within_a_tenth_of_a_second_each_stop_and_restart_and_the_last_draw_wins()
    {
        using var w = new EnemyWorld(level: 2);
        var zombie = w.SpawnZombie(new Vector3(30, 0, 0), canMove: true);
        var agent = zombie.Need<PathAgent>();
        const int seed = 4242;
        w.Game.Random.Reseed(seed);
        var mirror = new RandomSource(seed);
        var fast = new int[3];
        w.Host.FrameDelta = 0.01f;

        double[] hitAt = new double[3];
        for (int i = 0; i < 3; i++)
        {
            hitAt[i] = w.Game.Time.Now;
            w.Shoot(zombie.Object);
            mirror.RangeExclusive(50, 75);
            fast[i] = mirror.RangeExclusive(70, 90);
            Assert.Equal(0, agent.maxSpeed);
            w.Host.Frames(3); // 0.03 s between hits
        }

        var speeds = new List<(double At, float Speed)>();
        w.Host.RunUntil(() =>
        {
            speeds.Add((w.Game.Time.Now, agent.maxSpeed));
            return w.Game.Time.Now > hitAt[2] + 0.2;
        }, 100);

        Assert.Equal(fast[2], agent.maxSpeed);
        // The first routine resumes 0.1 s after the first hit, though later hits stopped the zombie since.
        float SpeedAt(double t) => speeds.Last(s => s.At <= t + 1e-6).Speed;
        // Routines resume at the first frame 0.1 s or more after their hit (frames are 0.01 s here).
        Assert.Equal(0, SpeedAt(hitAt[0] + 0.095));
        Assert.Equal(fast[0], SpeedAt(hitAt[0] + 0.125));
        Assert.Equal(fast[1], SpeedAt(hitAt[1] + 0.125));
        Assert.Equal(fast[2], SpeedAt(hitAt[2] + 0.125));
    }

    [Fact]
    public void The_bite_countdown_runs_only_in_contact_and_carries_over_between_contacts()
    {
        using var w = new EnemyWorld();
        // Held off the ground, so the only contacts are the ones this test reports.
        var zombie = w.SpawnZombie(new Vector3(3, 3, 0));
        zombie.Need<RigidBody>().useGravity = false;
        var feed = w.Game.CreateObject("feed").Add<ContactFeed>(f => { f.target = zombie.Object; f.other = w.Pig.Need<BoxCollider>(); });
        w.Host.Frame();
        var attack = () => zombie.Object.Child(0).Need<Animator>().GetBool(AnimParams.Attack);

        feed.touching = true;
        w.Host.Steps(95); // 1.9 s of contact
        Assert.Equal(100, w.Player.currentHealth);
        Assert.True(attack());
        Assert.InRange(zombie.SavedTime, 0.09f, 0.11f);

        feed.touching = false;
        w.Host.Seconds(5);
        Assert.Equal(100, w.Player.currentHealth);
        Assert.InRange(zombie.SavedTime, 0.09f, 0.11f);

        // Touching the ground is a contact too: it only lowers the arms.
        var ground = w.Game.CreateObject("ground").Add<BoxCollider>();
        feed.other = ground;
        feed.touching = true;
        w.Host.Steps(10);
        Assert.False(attack());
        Assert.Equal(100, w.Player.currentHealth);

        feed.other = w.Pig.Need<BoxCollider>();
        int steps = 0;
        while (w.Player.currentHealth == 100 && steps < 20) { w.Host.Steps(1); steps++; }
        // 0.1 s is five steps; float rounding of the countdown may need one more.
        Assert.InRange(steps, 5, 6);
        Assert.Equal(90, w.Player.currentHealth);
        Assert.Equal(1, w.Plays(w.PigHurt));
        Assert.Equal(2f, zombie.SavedTime);

        w.Host.Steps(95);
        Assert.Equal(90, w.Player.currentHealth);
        w.Host.Steps(10);
        Assert.Equal(80, w.Player.currentHealth);
        Assert.Equal(80, w.Player.healthBar!.slider!.value);
    }

    [Theory]
    [InlineData("zombie(Clone)", 10, 1)]
    [InlineData("fatzombie(Clone)", 25, 0)]
    [InlineData("fatzombie 1(Clone)", 25, 0)]
    [InlineData("zombie fat(Clone)", 10, 1)]
    public void Names_containing_fatzombie_bite_for_25_without_the_hurt_sound(string name, int bite, int sounds)
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(3, 0, 0));
        zombie.Object.Name = name;
        var feed = w.Game.CreateObject("feed").Add<ContactFeed>(f => { f.target = zombie.Object; f.other = w.Pig.Need<BoxCollider>(); });
        w.Host.Frame();
        feed.touching = true;
        w.Host.RunUntil(() => w.Player.currentHealth < 100, 400);
        Assert.Equal(100 - bite, w.Player.currentHealth);
        Assert.Equal(sounds, w.Plays(w.PigHurt));
    }

    [Fact]
    public void The_pig_ahead_within_the_probe_makes_the_first_enemy_found_lunge_which_may_be_another_zombie()
    {
        using var w = new EnemyWorld();
        // Found first by the tag lookup; far off and with no probe of its own.
        var other = w.SpawnZombie(new Vector3(200, 0, 200));
        other.RayLenght = 0;
        var seer = w.SpawnZombie(new Vector3(0, 2, -15));
        seer.RayLenght = 10;
        Assert.Same(other.Object, w.Game.FindWithTag(Tags.Enemy));

        // Pig at (0, 2, 0): 15 ahead, inside 7 + 10.
        w.Host.Steps(1);
        var forward = seer.Transform.Forward;
        Assert.True(Vector3.Distance(forward, Vector3.UnitZ) < 1e-4f);
        var before = other.Need<RigidBody>().velocity;
        var seerBefore = seer.Need<RigidBody>().velocity;
        w.Host.Steps(1);
        // A force through one step: 50 / mass × step length, on top of what gravity adds.
        var gravityStep = Physics.Of(w.Game).Gravity * 0.02f;
        // Within 0.02: the physics damps velocities slightly every step.
        Assert.True(Vector3.Distance(forward * 50 * 0.02f + gravityStep, other.Need<RigidBody>().velocity - before) < 0.02f);
        Assert.True(Vector3.Distance(gravityStep, seer.Need<RigidBody>().velocity - seerBefore) < 0.02f);
    }

    [Theory]
    [InlineData(-17.5f, 0)] // the ray from 7 to 17 ahead meets the front of the pig's box at 16.5
    [InlineData(-19.5f, 0)] // the box starts 18.5 ahead: out of reach
    [InlineData(-7.5f, 0)] // the ray starts inside the pig's box, and rays do not see what they start in
    [InlineData(-5, 0)] // the whole pig is within the first 7 units: the ray starts past it
    [InlineData(-15, 30)] // off to the side
    public void The_probe_starts_7_units_ahead_and_reaches_its_length_further(float zombieZ, float zombieX)
    {
        using var w = new EnemyWorld();
        var seer = w.SpawnZombie(new Vector3(zombieX, 2, zombieZ));
        seer.RayLenght = 10;
        seer.alive = false; // keep it facing +z
        seer.Transform.Rotation = Quaternion.Identity;
        var body = seer.Need<RigidBody>();
        body.useGravity = false;
        w.Host.Steps(3);
        // The pig's box spans z -1..1; the ray covers z from zombieZ + 7 to zombieZ + 17.
        bool inReach = zombieX == 0 && zombieZ + 7 < -1 && zombieZ + 17 >= -1;
        Assert.Equal(inReach, body.velocity.Z > 0.5f);
    }

    [Fact]
    public void Living_zombies_face_the_pig_without_tilting_and_dead_ones_keep_their_heading()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(10, -20, 10));
        w.Host.Frame();
        var e = zombie.Transform.EulerAngles;
        Assert.Equal(0, e.X, 3);
        Assert.Equal(0, e.Z, 3);
        Assert.Equal(225, e.Y, 1);

        zombie.alive = false;
        w.Pig.Transform.Position = new Vector3(10, 2, 40);
        w.Host.Frames(3);
        Assert.Equal(225, zombie.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_space_key_hurts_every_zombie_by_20()
    {
        using var w = new EnemyWorld();
        var a = w.SpawnZombie(new Vector3(20, 0, 0));
        var b = w.SpawnZombie(new Vector3(-20, 0, 0));
        var input = Input.Of(w.Game);
        input.SetKey(Key.Space, true);
        w.Host.Frames(3); // held: counts once
        input.SetKey(Key.Space, false);
        w.Host.Frame();
        Assert.Equal(80, a.currentHealth);
        Assert.Equal(80, b.currentHealth);
    }

    [Fact]
    public void Zombies_chase_the_pig_on_their_agents()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(60, 0, 0), canMove: true);
        w.Host.Seconds(1);
        Assert.Equal(w.Pig.Transform.Position, zombie.Need<PathAgent>().destination);
        Assert.InRange(zombie.Transform.Position.X, 20, 40);
    }

    [Fact]
    public void A_zombie_that_walks_into_the_pig_bites_after_2_s_of_touching()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(12, 0, 0), canMove: true);
        zombie.Need<PathAgent>().maxSpeed = 4;
        double touched = -1;
        Assert.True(w.Host.RunUntil(() =>
        {
            if (touched < 0 && zombie.SavedTime < 2) touched = w.Game.Time.Now;
            return w.Player.currentHealth < 100;
        }, 600));
        Assert.Equal(90, w.Player.currentHealth);
        Assert.True(touched > 0);
        Assert.InRange(w.Game.Time.Now - touched, 1.9, 2.1);
        Assert.InRange(zombie.Transform.Position.X, 1, 2);
    }

    [Fact]
    public void A_flying_bullet_hits_the_zombie_through_the_physics()
    {
        using var w = new EnemyWorld();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        var bullet = w.Game.CreateObject("bullet 1");
        bullet.Tag = Tags.Bullet;
        bullet.Transform.Position = new Vector3(10, 0, 0);
        bullet.Add<SphereCollider>(c => c.radius = 0.2f);
        bullet.Add<RigidBody>(b => { b.useGravity = false; b.velocity = new Vector3(40, 0, 0); });
        Assert.True(w.Host.RunUntil(() => zombie.currentHealth < 100, 60));
        Assert.Equal(85, zombie.currentHealth);
        Assert.Equal(1, zombie.counter);
    }
}
