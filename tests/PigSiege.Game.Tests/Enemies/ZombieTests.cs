using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

public sealed class ZombieTests
{
    [Fact]
    public void A_second_hit_in_the_step_of_death_does_not_kill_again()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        zombie.currentHealth = 10;
        Assert.True(zombie.addscore > 0);
        w.Scores.score = 0;

        zombie.TakeDamage(15);
        zombie.TakeDamage(15);

        Assert.Equal(-20, zombie.currentHealth);
        Assert.Equal(zombie.addscore, w.Scores.score);
        Assert.Equal(1, w.Count(Tags.Blood));
        Assert.Equal(1, w.Player.bloodobjcount);
        Assert.Equal(1, w.PlaysOf(w.Growl));
    }

    [Fact]
    public void An_overkill_bullet_kills_once_scores_once_and_bleeds_once()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        Assert.Equal(w.Zombies[0].Need<Zombie>().maxHealth, zombie.currentHealth);
        int damage = w.Gun.damage;
        Assert.True(damage > 5);
        zombie.currentHealth = 5;
        w.Scores.score = 7;
        w.Scores.time = 0.4f;

        w.Shoot(zombie.Object);

        Assert.Equal(5 - damage, zombie.currentHealth);
        Assert.False(zombie.alive);
        Assert.Equal(7 + zombie.addscore, w.Scores.score);
        Assert.Equal(PigSiege.Progression.Scores.DecaySeconds, w.Scores.time);
        Assert.Equal(1, w.PlaysOf(w.Growl));
        Assert.Equal(1, w.PlaysOf(zombie.Need<SoundSource>()));
        Assert.Equal(1, w.Count(Tags.Blood));
        Assert.Equal(1, w.Player.bloodobjcount);
        Assert.Equal(1, zombie.counter);
        Assert.Equal(damage, zombie.damage);

        // The dying body: bullets and the pig pass through, it no longer falls or slides.
        Assert.True(zombie.Need<CapsuleCollider>().isTrigger);
        var body = zombie.Need<RigidBody>();
        Assert.Equal(Constraints.FreezePositionX | Constraints.FreezePositionZ, body.constraints);
        Assert.False(body.useGravity);
        Assert.True(zombie.Object.Child(0).Need<Animator>().GetBool(AnimParams.Die));

        var effect = w.Game.Find(EnemyLevel.Clone(w.DeathEffect));
        Assert.NotNull(effect);
        Assert.Equal(new Vector3(3, 3, 3), effect.Transform.LocalScale);
        Assert.Equal(zombie.Transform.Position, effect.Transform.Position);
        Assert.NotNull(w.Game.Find(EnemyLevel.Clone(w.HitEffect)));

        var blood = w.Game.NeedWithTag(Tags.Blood);
        Assert.Equal(new Vector3(15, 15, 15), blood.Transform.LocalScale);
        var at = zombie.Transform.Position;
        Assert.Equal(new Vector3(at.X, w.Pig.Transform.Position.Y - 9, at.Z), blood.Transform.Position);

        // Still tagged while dying, gone 1.5 s later.
        w.Host.Seconds(1.4f);
        Assert.False(zombie.Object.IsDestroyed);
        Assert.Equal(1, w.Count(Tags.Enemy));
        w.Host.Seconds(0.2f);
        Assert.True(zombie.Object.IsDestroyed);
        Assert.Equal(0, w.Count(Tags.Enemy));
        Assert.Equal(7 + zombie.addscore, w.Scores.score);
        Assert.Equal(1, w.Count(Tags.Blood));
    }

    [Fact]
    public void Each_bullet_takes_the_current_guns_damage_read_at_the_hit()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        int full = zombie.currentHealth, first = w.Gun.damage, second = first / 2 + 1;
        w.Shoot(zombie.Object);
        w.Gun.damage = second;
        w.Shoot(zombie.Object);
        Assert.True(full - first - second > 0);
        Assert.Equal(full - first - second, zombie.currentHealth);
        Assert.Equal(full - first - second, zombie.Object.GetInChildren<Slider>()!.value);
        Assert.True(zombie.alive);
        Assert.Equal(0, w.Count(Tags.Blood));
    }

    [Fact]
    public void A_contact_with_something_other_than_a_bullet_only_refreshes_the_damage()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        w.Gun.damage = 33;
        var wall = w.Game.CreateObject("wall").Add<BoxCollider>();
        w.Game.SendContact(zombie.Object, ContactPhase.Begin, new Contact(wall, Vector3.Zero, Vector3.UnitX, Vector3.Zero));
        Assert.Equal(33, zombie.damage);
        Assert.Equal(zombie.maxHealth, zombie.currentHealth);
        Assert.Equal(0, zombie.counter);
    }

    [Fact]
    public void A_death_without_a_blood_template_is_cut_short_unscored_and_never_removed()
    {
        using var w = new EnemyLevel();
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
        using var w = new EnemyLevel(mapLevel: level);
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
        // Held on the ground plane.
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
        // One level, its random numbers started over from each seed before the hit.
        using var w = new EnemyLevel(mapLevel: 1);
        for (int seed = 1; seed <= 40; seed++)
        {
            var zombie = w.SpawnZombie(new Vector3(30, 0, 0));
            w.Game.Random.Reseed(seed);
            w.Shoot(zombie.Object);
            w.Host.Seconds(0.15f);
            seen.Add(zombie.Need<PathAgent>().maxSpeed);
            w.Game.Destroy(zombie.Object);
        }
        Assert.All(seen, s => Assert.InRange(s, 70, 89));
        Assert.True(seen.Count > 10, $"only {seen.Count} distinct speeds");
    }

    [Fact]
    public void Three_hits_within_a_tenth_of_a_second_each_stop_and_restart_and_the_last_draw_wins()
    {
        using var w = new EnemyLevel(mapLevel: 2);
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
        using var w = new EnemyLevel();
        // Held off the ground, clear of the pig and beyond its probe's reach (so it does not lunge at the
        // pig), so the only contacts are the ones this test reports.
        var zombie = w.SpawnZombie(new Vector3(Zombie.ProbeStart + ZombieTuning.ProbeLength + 10, 3, 0));
        zombie.Need<RigidBody>().useGravity = false;
        int full = w.Player.currentHealth, bite = zombie.biteDamage;
        var feed = w.Game.CreateObject("feed").Add<ContactFeed>(f => { f.target = zombie.Object; f.other = w.PigCollider; });
        w.Host.Frame();
        var attack = () => zombie.Object.Child(0).Need<Animator>().GetBool(AnimParams.Attack);

        feed.touching = true;
        w.Host.Steps(95); // 1.9 s of contact
        Assert.Equal(full, w.Player.currentHealth);
        Assert.True(attack());
        Assert.InRange(zombie.SavedTime, 0.09f, 0.11f);

        feed.touching = false;
        w.Host.Seconds(5);
        Assert.Equal(full, w.Player.currentHealth);
        Assert.InRange(zombie.SavedTime, 0.09f, 0.11f);

        // Touching the ground is a contact too: it only lowers the arms.
        var ground = w.Game.CreateObject("ground").Add<BoxCollider>();
        feed.other = ground;
        feed.touching = true;
        w.Host.Steps(10);
        Assert.False(attack());
        Assert.Equal(full, w.Player.currentHealth);

        feed.other = w.PigCollider;
        int steps = 0;
        while (w.Player.currentHealth == full && steps < 20) { w.Host.Steps(1); steps++; }
        // 0.1 s is five steps; float rounding of the countdown may need one more.
        Assert.InRange(steps, 5, 6);
        Assert.Equal(full - bite, w.Player.currentHealth);
        Assert.Equal(1, w.PlaysOf(w.PigHurt));
        Assert.Equal(2f, zombie.SavedTime);

        w.Host.Steps(95);
        Assert.Equal(full - bite, w.Player.currentHealth);
        w.Host.Steps(10);
        Assert.Equal(full - 2 * bite, w.Player.currentHealth);
        Assert.Equal(full - 2 * bite, w.Player.healthBar!.slider!.value);
    }

    [Theory]
    [InlineData("zombie(Clone)", false, 1)]
    [InlineData("fatzombie(Clone)", true, 0)]
    [InlineData("fatzombie 1(Clone)", true, 0)]
    [InlineData("zombie fat(Clone)", false, 1)]
    public void Names_containing_fatzombie_bite_for_the_fat_bite_without_the_hurt_sound(string name, bool fat, int sounds)
    {
        using var w = new EnemyLevel();
        // Clear of the pig and beyond its probe's reach: the only touches are the ones this test reports.
        var zombie = w.SpawnZombie(new Vector3(Zombie.ProbeStart + ZombieTuning.ProbeLength + 10, 0, 0));
        zombie.Object.Name = name;
        Assert.NotEqual(zombie.biteDamage, zombie.fatBiteDamage);
        int full = w.Player.currentHealth, bite = fat ? zombie.fatBiteDamage : zombie.biteDamage;
        var feed = w.Game.CreateObject("feed").Add<ContactFeed>(f => { f.target = zombie.Object; f.other = w.PigCollider; });
        w.Host.Frame();
        feed.touching = true;
        w.Host.RunUntil(() => w.Player.currentHealth < full, 400);
        Assert.Equal(full - bite, w.Player.currentHealth);
        Assert.Equal(sounds, w.PlaysOf(w.PigHurt));
    }

    [Fact]
    public void The_pig_ahead_within_the_probe_makes_the_first_enemy_found_lunge_which_may_be_another_zombie()
    {
        using var w = new EnemyLevel();
        // Found first by the tag lookup; far off and with no probe of its own. Both a little above the
        // ground, so that nothing but gravity and the lunge changes their speed in these steps.
        var other = w.SpawnZombie(new Vector3(200, 2, 200));
        other.RayLenght = 0;
        var seer = w.SpawnZombie(new Vector3(0, 2, -15));
        seer.RayLenght = 10;
        Assert.Same(other.Object, w.Game.FindWithTag(Tags.Enemy));

        // The pig 15 ahead, its body's front within 7 + 10.
        w.Host.Steps(1);
        var forward = seer.Transform.Forward;
        Assert.True(Vector3.Distance(forward, Vector3.UnitZ) < 1e-4f);
        var before = other.Need<RigidBody>().velocity;
        var seerBefore = seer.Need<RigidBody>().velocity;
        w.Host.Steps(1);
        // A force through one step: 50 / mass × step length, on top of what gravity adds.
        var gravityStep = Physics.Of(w.Game).Gravity * 0.02f;
        float mass = other.Need<RigidBody>().mass;
        // Within 0.02: the physics damps velocities slightly every step.
        Assert.True(Vector3.Distance(forward * 50 / mass * 0.02f + gravityStep, other.Need<RigidBody>().velocity - before) < 0.02f,
            $"{other.Need<RigidBody>().velocity - before}");
        Assert.True(Vector3.Distance(gravityStep, seer.Need<RigidBody>().velocity - seerBefore) < 0.02f);
    }

    [Theory]
    // the zombie's distance behind the front of the pig's body (its radius in front of its middle)
    [InlineData(16.5f, 0)] // the ray from 7 to 17 ahead meets the front of the pig's body at 16.5
    [InlineData(18.5f, 0)] // the body starts 18.5 ahead: out of reach
    [InlineData(6.5f, 0)] // the ray starts inside the pig's body, and rays do not see what they start in
    [InlineData(-3f, 0)] // the whole pig is within the first 7 units: the ray starts past it
    [InlineData(12, 30)] // off to the side
    public void The_probe_starts_7_units_ahead_and_reaches_its_length_further(float behindFront, float zombieX)
    {
        using var w = new EnemyLevel();
        float radius = ((CapsuleCollider)w.PigCollider).radius;
        float zombieZ = -radius - behindFront;
        // At the height of the middle of the pig's body; a trigger, so that only the lunge moves it where it overlaps the pig.
        var seer = w.SpawnZombie(new Vector3(zombieX, 3.5f, zombieZ));
        seer.Need<CapsuleCollider>().isTrigger = true;
        seer.RayLenght = 10;
        seer.alive = false; // keep it facing +z
        seer.Transform.Rotation = Quaternion.Identity;
        var body = seer.Need<RigidBody>();
        body.useGravity = false;
        w.Host.Steps(3);
        // The pig's body spans z -radius..radius about its middle; the ray covers z from zombieZ + 7 to zombieZ + 17.
        bool inReach = zombieX == 0 && zombieZ + 7 < -radius && zombieZ + 17 >= -radius;
        Assert.Equal(inReach, body.velocity.Z > 0.5f);
    }

    [Fact]
    public void Living_zombies_face_the_pig_without_tilting_and_dead_ones_keep_their_heading()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(10, -20, 10));
        w.Host.Frame();
        var e = zombie.Transform.EulerAngles;
        Assert.Equal(0, e.X, 3);
        Assert.Equal(0, e.Z, 3);
        Assert.Equal(225, e.Y, 1);

        zombie.alive = false;
        w.Pig.Transform.Position = w.FromPig(new Vector3(10, 2, 40));
        w.Host.Frames(3);
        Assert.Equal(225, zombie.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_space_key_hurts_every_zombie_by_20()
    {
        using var w = new EnemyLevel();
        var a = w.SpawnZombie(new Vector3(20, 0, 0));
        var b = w.SpawnZombie(new Vector3(-20, 0, 0));
        var input = Input.Of(w.Game);
        input.SetKey(Key.Space, true);
        w.Host.Frames(3); // held: counts once
        input.SetKey(Key.Space, false);
        w.Host.Frame();
        Assert.Equal(a.maxHealth - 20, a.currentHealth);
        Assert.Equal(b.maxHealth - 20, b.currentHealth);
    }

    [Fact]
    public void Zombies_chase_the_pig_on_their_agents()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(60, 0, 0), canMove: true);
        w.Host.Seconds(1);
        Assert.Equal(w.Pig.Transform.Position, zombie.Need<PathAgent>().destination);
        Assert.InRange(zombie.Transform.Position.X - w.Pig.Transform.Position.X, 20, 40);
    }

    [Fact]
    public void A_zombie_that_walks_into_the_pig_bites_after_2_s_of_touching()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(12, 0, 0), canMove: true);
        zombie.Need<PathAgent>().maxSpeed = 4;
        int full = w.Player.currentHealth;
        double touched = -1;
        Assert.True(w.Host.RunUntil(() =>
        {
            if (touched < 0 && zombie.SavedTime < 2) touched = w.Game.Time.Now;
            return w.Player.currentHealth < full;
        }, 600));
        Assert.Equal(full - zombie.biteDamage, w.Player.currentHealth);
        Assert.True(touched > 0);
        Assert.InRange(w.Game.Time.Now - touched, 1.9, 2.1);
        // Against the pig: the two bodies' radii apart, give or take half a unit.
        float apart = ((CapsuleCollider)w.PigCollider).radius + zombie.Need<CapsuleCollider>().radius;
        Assert.InRange(zombie.Transform.Position.X - w.Pig.Transform.Position.X, apart - 0.5f, apart + 0.5f);
    }

    [Fact]
    public void A_flying_bullet_hits_the_zombie_through_the_physics()
    {
        using var w = new EnemyLevel();
        var zombie = w.SpawnZombie(new Vector3(20, 0, 0));
        int full = zombie.currentHealth;
        // The pistol's own bullet, flying at the middle of the zombie's body.
        var bullet = w.Game.Instantiate(w.Level.Props(WeaponTuning.Pistol.Name).bullet!,
            zombie.Transform.Position + new Vector3(-10, 5, 0), Quaternion.Identity);
        var body = bullet.Need<RigidBody>();
        body.useGravity = false;
        body.velocity = new Vector3(40, 0, 0);
        Assert.True(w.Host.RunUntil(() => zombie.currentHealth < full, 60));
        Assert.Equal(full - w.Gun.damage, zombie.currentHealth);
        Assert.Equal(1, zombie.counter);
    }
}
