/*
 * Checks what the enemy spawner brings, call by call, and how its waves follow one another.
 * SpawnLevel.Of() prepares the level and starts it with one frame. SpawnRuleTests leaves the
 * spawner off and makes single calls through Call(), which sets the position in the wave and the
 * score first, so each rule can be met without waiting for it. WaveTests mostly lets the spawner
 * run on game time and watches its public state: whatTospawn counts calls across waves, spawned
 * those of the current wave, max3 holds the calls back, and nextWave marks a wave that has made
 * all its calls.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Maps;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

/// <summary>
/// The game's level for the spawner's tests: map 1's own spawner, spawn points and enemy templates. The
/// pig's controller and the score are off and the zombies stand where they are made, so nothing but the
/// spawner and the test changes health, score or positions.
/// </summary>
internal static class SpawnLevel
{
    /// <summary>
    /// Everything is set before the one frame that starts the level, so start-up already sees it.
    /// Without devils both templates are null, and a devil that falls due stays pending instead of
    /// appearing. A null firstWave keeps the level's own wave size.
    /// </summary>
    public static TestLevel Of(bool spawnerRuns = false, bool withDevils = true, float? firstWave = null, string scenePath = SceneNames.LevelPath)
    {
        var w = TestLevel.OfGame(scenePath);
        w.Spawner.Enabled = spawnerRuns;
        w.Scores.Enabled = false;
        w.Controller.Enabled = false;
        // Filled by hand because the controller is switched off; a pig without health would count
        // as dead.
        w.Controller.currentHealth = w.Controller.maxHealth;
        if (!withDevils) w.Spawner.devil = w.Spawner.fatdevil = null;
        if (firstWave is { } calls) w.Spawner.HowManyWillSpawn = calls;
        // Written into the templates, so the zombies later cloned from them stand still too.
        foreach (var zombie in w.Zombies.Append(w.FatZombie)) zombie.Need<PathAgent>().canMove = false;
        w.Host.Frame(); // starts it
        return w;
    }
}

public sealed class SpawnRuleTests
{
    private static List<SceneObject> Tagged(TestLevel w, string tag)
    {
        var list = new List<SceneObject>();
        w.Game.FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>
    /// Clones carry their template's name with "(Clone)" added, so the exact match keeps
    /// "devil(Clone)" apart from "fatdevil(Clone)". Objects already destroyed are left out.
    /// </summary>
    private static List<SceneObject> Named(TestLevel w, string name) => w.Game.AllObjects().Where(o => o.Name == name && o.IsLive).ToList();

    /// <summary>
    /// Fat zombies carry the same tag as ordinary ones, so only the name can sort them out.
    /// </summary>
    private static List<SceneObject> OrdinaryZombies(TestLevel w) =>
        Tagged(w, Tags.Enemy).Where(o => o.Name != Names.FatZombieClone).ToList();

    /// <summary>One spawn call as the n-th of its wave at run score s.</summary>
    private static void Call(TestLevel w, float n, int s)
    {
        // Both fields must be set before Spawn(), which decides from them. The pending flags are
        // not reset here, so an enemy held back in one call can still arrive in a later one.
        w.Spawner.spawned = n;
        w.Scores.score = s;
        w.Spawner.Spawn();
    }

    private static void AssertAtSpawnPoint(SceneObject o, float drop)
    {
        var p = o.Transform.Position;
        // Compared exactly, since the spawner puts an enemy straight on a spawn point; only the
        // height differs, by the drop of its kind.
        Assert.Contains(Map1.SpawnPoints, sp => sp.X == p.X && sp.Z == p.Z);
        Assert.Equal(WaveTuning.SpawnerHeight + drop, p.Y);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
    }

    /// <summary>
    /// A negative interval means that no ordinary zombie may come. The rows sit on both sides of
    /// the band limits: up to 50 the interval is 0.5, from 51 to 199 it is 0, and from 200 on there
    /// are none.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0.5f)]
    [InlineData(true, 50, 0.5f)]
    [InlineData(true, 51, 0f)]
    [InlineData(true, 199, 0f)]
    [InlineData(true, 200, -1f)]
    [InlineData(true, 900, -1f)]
    [InlineData(false, 0, -1f)]
    [InlineData(false, 120, -1f)]
    public void An_ordinary_zombie_comes_by_score_band_with_its_repath_interval(bool zombiespawn, int score, float repath)
    {
        using var w = SpawnLevel.Of(withDevils: false);
        w.Spawner.zombiespawn = zombiespawn;
        // Call 1 is no multiple of 5, 10, 15 or 35, so no other kind falls due beside the zombie.
        Call(w, 1, score);
        var zombies = OrdinaryZombies(w);
        if (repath < 0)
        {
            Assert.Empty(zombies);
            return;
        }
        var z = Assert.Single(zombies);
        Assert.Contains(w.Zombies, t => z.Name == t.Name + "(Clone)");
        Assert.Equal(repath, z.Need<PathAgent>().repathInterval);
        AssertAtSpawnPoint(z, SpawnEnemy.ZombieDrop);
    }

    [Fact]
    public void Spawn_points_and_zombie_templates_are_drawn_in_that_order_over_their_whole_ranges()
    {
        using var w = SpawnLevel.Of(withDevils: false);
        w.Game.Random.Reseed(99);
        // A second source with the same seed gives the same numbers, so drawing from it in the
        // expected order foretells the spawner's choices. One draw more, fewer or in another order
        // would put the two out of step for the rest of the loop.
        var mirror = new RandomSource(99);
        var points = new HashSet<int>();
        var kinds = new HashSet<int>();
        for (int i = 1; i <= 60; i++)
        {
            int p = mirror.Range(0, Map1.SpawnPoints.Length - 1);
            // Both ends of the range can be drawn: 0 to 4 covers five templates, as the count at
            // the end confirms.
            int k = mirror.Range(0, 4);
            points.Add(p);
            kinds.Add(k);
            Call(w, i, 0); // below 25 no fat zombie speed is drawn
            // Earlier zombies are still standing, so the new one is the only one without a mark;
            // it gets its mark at once, ready for the next round.
            var z = OrdinaryZombies(w).Single(o => o.Transform.Position.Y == WaveTuning.SpawnerHeight - 9 && !o.Has<Marked>());
            z.Add<Marked>();
            Assert.Equal(Map1.SpawnPoints[p].X, z.Transform.Position.X);
            Assert.Equal(w.Zombies[k].Name + "(Clone)", z.Name);
        }
        Assert.Equal(Map1.SpawnPoints.Length, points.Count);
        Assert.Equal(5, kinds.Count);
    }

    /// <summary>
    /// An empty component that only tells zombies already checked from the one just made.
    /// </summary>
    private sealed class Marked : Component;

    [Fact]
    public void A_devil_comes_at_every_tenth_call_and_a_pending_one_waits_for_a_devil_template()
    {
        using var w = SpawnLevel.Of(withDevils: false);
        w.Spawner.zombiespawn = false;
        // Call 0 is a multiple of ten, so a devil falls due, but with no template the flag stays
        // up, also through call 1.
        Call(w, 0, 0);
        Assert.True(w.Spawner.devilspawn);
        Call(w, 1, 0);
        Assert.True(w.Spawner.devilspawn);
        Assert.Empty(Tagged(w, Tags.Devil));

        w.Spawner.devil = Templates.Of(w.Game).Devils.Devil;
        // Call 2 would bring no devil of its own; this one is the devil still owed from call 0,
        // and making it clears the flag.
        Call(w, 2, 0);
        Assert.False(w.Spawner.devilspawn);
        AssertAtSpawnPoint(Assert.Single(Tagged(w, Tags.Devil)), SpawnEnemy.DevilDrop);

        for (int n = 3; n < 40; n++) Call(w, n, 0);
        Assert.Equal(4, Tagged(w, Tags.Devil).Count); // the pending one, then n = 10, 20, 30
    }

    [Theory]
    [InlineData(0, 4.0f)]
    [InlineData(60, 4.0f)]
    [InlineData(61, 4.5f)]
    [InlineData(90, 4.5f)]
    [InlineData(91, 5.0f)]
    [InlineData(150, 5.0f)]
    [InlineData(151, 5.5f)]
    [InlineData(240, 5.5f)]
    [InlineData(241, null)]
    [InlineData(5000, null)]
    public void A_devils_trigger_zone_grows_with_the_score_until_240(int score, float? radius)
    {
        // null: the template's own zone.
        using var w = SpawnLevel.Of();
        // With zombies off, call 10 brings only a devil: it is a multiple of 10, but not of 15 or
        // 35.
        w.Spawner.zombiespawn = false;
        var template = w.Spawner.devil!;
        float own = template.Need<SphereCollider>().radius;
        Call(w, 10, score);
        var devil = Assert.Single(Named(w, template.Name + "(Clone)"));
        Assert.Equal(radius ?? own, devil.Need<SphereCollider>().radius);
        AssertAtSpawnPoint(devil, SpawnEnemy.DevilDrop);
        // The radius belongs to the clone alone. Were it written into the template, devils above
        // 240 would inherit the last band's zone instead of the template's own.
        Assert.Equal(own, template.Need<SphereCollider>().radius);
    }

    [Theory]
    [InlineData(40, 4.5f)]
    [InlineData(60, 4.5f)]
    [InlineData(61, 5.2f)]
    [InlineData(90, 5.2f)]
    [InlineData(91, 6.2f)]
    [InlineData(150, 6.2f)]
    [InlineData(151, 7.0f)]
    [InlineData(240, 7.0f)]
    [InlineData(241, null)]
    public void A_fat_devils_trigger_zone_grows_with_the_score_until_240(int score, float? radius)
    {
        // null: the template's own zone.
        using var w = SpawnLevel.Of();
        w.Spawner.zombiespawn = false;
        var template = w.Spawner.fatdevil!;
        float own = template.Need<SphereCollider>().radius;
        // Call 35 brings a fat devil without an ordinary one. The rows begin at 40 because below
        // that score it would only be left pending.
        Call(w, 35, score);
        var fat = Assert.Single(Named(w, template.Name + "(Clone)"));
        Assert.Equal(radius ?? own, fat.Need<SphereCollider>().radius);
        AssertAtSpawnPoint(fat, SpawnEnemy.FatDevilDrop);
    }

    /// <summary>
    /// The rows take both sides of each limit: 60, 90, 150 and 240 are the last scores of their
    /// bands, so 60 still gives a radius of 4.0 and 61 gives 4.5.
    /// </summary>
    [Theory]
    [InlineData(0, 4.0f, 137, 4.5f, 154)]
    [InlineData(60, 4.0f, 137, 4.5f, 154)]
    [InlineData(61, 4.5f, 154, 5.2f, 178)]
    [InlineData(90, 4.5f, 154, 5.2f, 178)]
    [InlineData(91, 5.0f, 171, 6.2f, 212)]
    [InlineData(150, 5.0f, 171, 6.2f, 212)]
    [InlineData(151, 5.5f, 188, 7.0f, 240)]
    [InlineData(240, 5.5f, 188, 7.0f, 240)]
    public void Devil_zone_tables_give_radius_and_ray_length_by_score(int score, float r, int ray, float fatR, int fatRay)
    {
        Assert.Equal((r, ray), SpawnEnemy.DevilZone(score));
        Assert.Equal((fatR, fatRay), SpawnEnemy.FatDevilZone(score));
    }

    [Theory]
    [InlineData(241)]
    [InlineData(10000)]
    public void Above_240_the_devil_templates_keep_their_own_zone(int score)
    {
        // Null tells the caller to leave the zone alone; it does not mean a zone of size zero.
        Assert.Null(SpawnEnemy.DevilZone(score));
        Assert.Null(SpawnEnemy.FatDevilZone(score));
    }

    /// <summary>
    /// Two rules meet here. The position in the wave makes a fat zombie due, at multiples of 15 or,
    /// from score 250, of 5; the score then lets it in from 25 on. At call 15 with 24 points it is
    /// due but held back, so the flag stays up; at call 5 with 249 points it was never due.
    /// </summary>
    [Theory]
    // n, score, fat zombie created, pending flag afterwards
    [InlineData(0, 25, true, false)]
    [InlineData(15, 25, true, false)]
    [InlineData(30, 100, true, false)]
    [InlineData(15, 24, false, true)]
    [InlineData(0, 0, false, true)]
    [InlineData(5, 250, true, false)]
    [InlineData(10, 250, true, false)]
    [InlineData(5, 249, false, false)]
    [InlineData(7, 250, false, false)]
    [InlineData(14, 100, false, false)]
    public void A_fat_zombie_comes_at_multiples_of_15_or_of_5_from_250_and_only_from_25(int n, int score, bool created, bool pending)
    {
        using var w = SpawnLevel.Of(withDevils: false);
        w.Spawner.zombiespawn = false;
        Call(w, n, score);
        var fat = Named(w, Names.FatZombieClone);
        Assert.Equal(created ? 1 : 0, fat.Count);
        Assert.Equal(pending, w.Spawner.fatzombiespawn);
        if (created) AssertAtSpawnPoint(fat[0], SpawnEnemy.FatZombieDrop);
    }

    [Fact]
    public void A_fat_zombie_pending_at_score_24_comes_with_the_first_call_at_25()
    {
        using var w = SpawnLevel.Of(withDevils: false);
        w.Spawner.zombiespawn = false;
        int[] scores = [24, 24, 24, 24, 25, 25];
        for (int n = 0; n < scores.Length; n++)
        {
            Call(w, n, scores[n]);
            // Call 0 raises the flag and the score of 24 holds it through call 3. Call 4 brings
            // the zombie although 4 is no multiple of 15, and call 5 adds none, since the flag was
            // used up.
            Assert.Equal(n >= 4 ? 1 : 0, Named(w, Names.FatZombieClone).Count);
        }
    }

    [Fact]
    public void The_fat_zombie_speed_drawn_after_point_and_kind_is_written_into_the_template()
    {
        using var w = SpawnLevel.Of(withDevils: false);
        w.Spawner.zombiespawn = false;
        var template = w.FatZombie.Need<PathAgent>();
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            w.Game.Random.Reseed(1000 + i);
            var mirror = new RandomSource(1000 + i);
            // These two draws are thrown away but must be made: the spawner draws a point and a
            // kind before the speed, the kind even with ordinary zombies switched off.
            mirror.Range(0, Map1.SpawnPoints.Length - 1);
            mirror.Range(0, 4);
            int speed = mirror.Range(70, 99);
            // Call 0 makes a fat zombie due and 30 points let it in, so each round draws a speed.
            Call(w, 0, 30);
            Assert.Equal(speed, template.maxSpeed);
            seen.Add(template.maxSpeed);
        }
        Assert.All(Named(w, Names.FatZombieClone), f => Assert.InRange(f.Need<PathAgent>().maxSpeed, 70, 99));
        Assert.All(seen, s => Assert.InRange(s, 70, 99));
        Assert.True(seen.Count > 10);

        // A later fat zombie walks at the template's speed until the next draw.
        template.maxSpeed = 77;
        var extra = w.Game.Instantiate(w.FatZombie, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(77, extra.Need<PathAgent>().maxSpeed);
    }

    /// <summary>
    /// Built like the fat zombie's rule with other numbers: due at multiples of 35, from score 250
    /// also of 15, and let in from 40. Call 35 at 39 points therefore leaves the flag up, while
    /// call 20 at 250 points is not due at all.
    /// </summary>
    [Theory]
    // n, score, fat devil created, pending flag afterwards
    [InlineData(0, 40, true, false)]
    [InlineData(35, 40, true, false)]
    [InlineData(70, 100, true, false)]
    [InlineData(35, 39, false, true)]
    [InlineData(15, 250, true, false)]
    [InlineData(30, 250, true, false)]
    [InlineData(15, 249, false, false)]
    [InlineData(20, 250, false, false)]
    public void A_fat_devil_comes_at_multiples_of_35_or_of_15_from_250_and_only_from_40(int n, int score, bool created, bool pending)
    {
        using var w = SpawnLevel.Of();
        w.Spawner.zombiespawn = false;
        Call(w, n, score);
        Assert.Equal(created ? 1 : 0, Named(w, "fatdevil(Clone)").Count);
        Assert.Equal(pending, w.Spawner.fatdevilspawn);
    }

    [Fact]
    public void At_score_250_a_wave_brings_no_ordinary_zombies_and_fat_enemies_at_their_multiples()
    {
        using var w = SpawnLevel.Of();
        var devils = new List<int>();
        var fatZombies = new List<int>();
        var fatDevils = new List<int>();
        for (int n = 0; n <= 75; n++)
        {
            // Counted before the call, so a higher count afterwards means that this very call
            // brought the enemy.
            int d = Named(w, "devil(Clone)").Count, fz = Named(w, Names.FatZombieClone).Count, fd = Named(w, "fatdevil(Clone)").Count;
            Call(w, n, 250);
            if (Named(w, "devil(Clone)").Count > d) devils.Add(n);
            if (Named(w, Names.FatZombieClone).Count > fz) fatZombies.Add(n);
            if (Named(w, "fatdevil(Clone)").Count > fd) fatDevils.Add(n);
        }
        Assert.Empty(OrdinaryZombies(w));
        Assert.Equal([0, 10, 20, 30, 40, 50, 60, 70], devils);
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i * 5), fatZombies);
        // Multiples of 15 up to 75, with 35 and 70 from the rule of 35. Call 0 meets both rules.
        Assert.Equal([0, 15, 30, 35, 45, 60, 70, 75], fatDevils);
    }

    [Fact]
    public void The_first_call_of_a_wave_brings_a_zombie_and_a_devil()
    {
        using var w = SpawnLevel.Of();
        // Zero is a multiple of everything, so both fat enemies fall due as well, but a score of 0
        // holds them back.
        Call(w, 0, 0);
        Assert.Single(OrdinaryZombies(w));
        Assert.Single(Named(w, "devil(Clone)"));
        Assert.Empty(Named(w, Names.FatZombieClone));
        Assert.Empty(Named(w, "fatdevil(Clone)"));
        // A score of 45 is past both 25 and 40, so both arrive in this one call, though 1 is a
        // multiple of neither.
        Call(w, 1, 45);
        // Both pending fat enemies arrive once the score allows.
        Assert.Single(Named(w, Names.FatZombieClone));
        Assert.Single(Named(w, "fatdevil(Clone)"));
    }
}

public sealed class WaveTests
{
    [Fact]
    public void Waves_grow_by_the_single_precision_product_of_1_3()
    {
        using var w = SpawnLevel.Of(spawnerRuns: true, withDevils: false, firstWave: 10);
        // With no zombies, no devils and no points nothing ever stands on the field, so each pause
        // can begin as soon as the calls are done.
        w.Spawner.zombiespawn = false;
        w.Host.FrameDelta = 0.05f;
        var sizes = new List<int>();
        var counts = new List<float>();
        int callsAtWaveStart = 0;
        bool waiting = false;
        // The condition doubles as a probe that runs along with the game: it notes when nextWave
        // goes up and down, and ends the run at the eighth complete wave.
        w.Host.RunUntil(() =>
        {
            if (w.Spawner.nextWave && !waiting)
            {
                // whatTospawn is not reset between waves, so a wave's size is the difference from
                // the total at the end of the wave before.
                sizes.Add(w.Spawner.whatTospawn - callsAtWaveStart);
                callsAtWaveStart = w.Spawner.whatTospawn;
                waiting = true;
            }
            else if (!w.Spawner.nextWave && waiting)
            {
                waiting = false;
                counts.Add(w.Spawner.HowManyWillSpawn);
            }
            return sizes.Count == 8;
        }, 20000);

        // A wave makes as many calls as its size rounded up: 10, 13, 16.9, 21.97 and so on give
        // 10, 13, 17, 22.
        Assert.Equal([10, 13, 17, 22, 29, 38, 49, 63], sizes);
        float expected = 10;
        foreach (var c in counts)
        {
            // Multiplied step by step in float, as the exact comparison needs; a power worked out
            // in double could differ in the last digits.
            expected *= 1.3f;
            Assert.Equal(expected, c);
        }
    }

    [Fact]
    public void The_first_call_comes_the_first_waves_delay_after_the_start_and_the_rest_a_second_apart()
    {
        using var w = SpawnLevel.Of(spawnerRuns: true, withDevils: false);
        w.Spawner.zombiespawn = false;
        float delay = DifficultyTuning.Normal.FirstWaveDelay;
        double start = w.Game.Time.Now;
        var at = new List<double>();
        int last = 0;
        w.Host.RunUntil(() =>
        {
            // Notes the time at which the count of calls is first seen to rise, so the reading can
            // be late by up to a frame.
            if (w.Spawner.whatTospawn > last) { last = w.Spawner.whatTospawn; at.Add(w.Game.Time.Now - start); }
            return at.Count == 5;
        }, 1000);
        double frame = w.Host.FrameDelta + 1e-6;
        // Call i is expected i seconds after the first, give or take one frame and a little for
        // rounding. The allowance does not grow with i, so a drift would show.
        for (int i = 0; i < at.Count; i++) Assert.InRange(at[i], delay + i - frame, delay + i + frame);
    }

    [Fact]
    public void After_the_last_enemy_of_a_wave_dies_the_message_shows_for_3_s_and_the_next_wave_follows_within_a_second()
    {
        using var w = SpawnLevel.Of(spawnerRuns: true, withDevils: false, firstWave: 2);
        // The wave is complete once its two calls are made, even though both zombies are still
        // alive.
        w.Host.RunUntil(() => w.Spawner.nextWave, 400);
        Assert.Equal(2, w.Count(Tags.Enemy));
        Assert.Equal(SpawnEnemy.Blank, w.WaveLabel.text);

        // Enemies remain: the pause waits and the label keeps its text.
        w.Host.Seconds(5);
        // The 3 s have not begun to run: they count only while the field is empty.
        Assert.Equal(3f, w.Spawner.WaveTimer);
        Assert.Equal(SpawnEnemy.Blank, w.WaveLabel.text);

        var zombies = new List<SceneObject>();
        w.Game.FindAllWithTag(Tags.Enemy, zombies);
        foreach (var z in zombies) z.Need<Zombie>().TakeDamage(1000);
        // Dying bodies still count for 1.5 s.
        w.Host.Seconds(1.4f);
        Assert.Equal(SpawnEnemy.Blank, w.WaveLabel.text);
        Assert.True(w.Host.RunUntil(() => w.Count(Tags.Enemy) == 0, 20));
        double clearAt = w.Game.Time.Now;

        w.Host.Frame();
        Assert.Equal(SpawnEnemy.NextWaveMessage, w.WaveLabel.text);
        Assert.True(w.Host.RunUntil(() => w.WaveLabel.text == SpawnEnemy.Blank, 400));
        double pause = w.Game.Time.Now - clearAt;
        // Measured from the moment the last body was gone, not from the deaths, with room for a
        // frame or so at either end.
        Assert.InRange(pause, 3 - 0.02, 3 + 0.04);
        Assert.False(w.Spawner.max3);
        // 2 times 1.3 is 2.6, so the following wave would make three calls.
        Assert.Equal(2 * 1.3f, w.Spawner.HowManyWillSpawn);

        int calls = w.Spawner.whatTospawn;
        double waveStart = w.Game.Time.Now;
        Assert.True(w.Host.RunUntil(() => w.Spawner.whatTospawn > calls, 100));
        Assert.True(w.Game.Time.Now - waveStart < 1);
    }

    [Theory]
    [InlineData(79, 0, false)]
    [InlineData(80, 0, true)]
    [InlineData(40, 40, true)]
    [InlineData(0, 80, true)]
    [InlineData(50, 29, false)]
    public void Spawning_halts_at_80_enemies_and_devils_together(int enemies, int devils, bool halted)
    {
        using var w = SpawnLevel.Of(spawnerRuns: true, withDevils: false);
        w.Spawner.zombiespawn = false;
        // Waits half a second past the first wave's delay, so that the cap is tested while a wave
        // is running.
        w.Host.Seconds(w.Spawner.timer + 0.5f); // into the first wave
        Assert.False(w.Spawner.max3);
        // Bare objects with the right tag are enough, since the cap goes by tags. No zombies are
        // spawned, so the total is exactly what the row adds.
        for (int i = 0; i < enemies; i++) w.Game.CreateObject("enemy").Tag = Tags.Enemy;
        for (int i = 0; i < devils; i++) w.Game.CreateObject("devil").Tag = Tags.Devil;
        w.Host.Steps(1);
        Assert.Equal(enemies + devils, w.Spawner.maxspawncount);
        Assert.Equal(halted, w.Spawner.max3);
    }

    [Fact]
    public void The_cap_holds_until_the_field_has_been_clear_for_3_s_and_then_the_same_wave_goes_on_longer()
    {
        using var w = SpawnLevel.Of(spawnerRuns: true, withDevils: false);
        w.Spawner.zombiespawn = false;
        float first = w.Spawner.HowManyWillSpawn;
        // The calls fall at the delay and 1 s and 2 s after it, so half a second later there have
        // been three.
        w.Host.Seconds(w.Spawner.timer + 2.5f); // three calls
        Assert.Equal(3, w.Spawner.whatTospawn);
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 80; i++)
        {
            var o = w.Game.CreateObject("enemy");
            o.Tag = Tags.Enemy;
            crowd.Add(o);
        }
        w.Host.Steps(1);
        Assert.True(w.Spawner.max3);
        // This tells the cap from a finished wave: calls are held back, but the wave still has
        // some to make.
        Assert.False(w.Spawner.nextWave);

        // Fewer than 80 does not lift it; nothing is spawned while it holds.
        w.Game.Destroy(crowd[0]);
        w.Host.Seconds(10);
        Assert.True(w.Spawner.max3);
        Assert.Equal(3, w.Spawner.whatTospawn);
        Assert.Equal(3f, w.Spawner.WaveTimer);

        foreach (var o in crowd) w.Game.Destroy(o);
        w.Host.Frame(); // removed at the end of this frame
        double clearAt = w.Game.Time.Now;
        w.Host.Frame();
        Assert.Equal(SpawnEnemy.NextWaveMessage, w.WaveLabel.text);
        Assert.True(w.Host.RunUntil(() => !w.Spawner.max3, 400));
        Assert.InRange(w.Game.Time.Now - clearAt, 2.95, 3.05);
        // The count within the wave goes on from 3 rather than starting again, but the size has
        // grown as after a full wave, so more calls are left than before the halt.
        Assert.Equal(3, w.Spawner.spawned);
        Assert.Equal(first * SpawnEnemy.WaveGrowth, w.Spawner.HowManyWillSpawn, 4);
        Assert.True(w.Host.RunUntil(() => w.Spawner.whatTospawn == 4, 70));
    }

    /// <summary>What the pig's death sequence does to the spawner at every step while the pig is dead.</summary>
    private sealed class DeathHalt : Component
    {
        public TestLevel? world;
        protected override void OnStep()
        {
            // Repeated at each step, so max3 goes up again even if the end of a pause has just
            // lowered it.
            if (world!.Controller.currentHealth <= 0) world.Spawner.max3 = true;
        }
    }

    [Fact]
    public void The_pigs_death_stops_the_calls_and_blanks_the_label_even_during_the_pause()
    {
        // A wave of one call that brings nothing leads straight into the pause, which is where the
        // pig is to die.
        using var w = SpawnLevel.Of(spawnerRuns: true, withDevils: false, firstWave: 1);
        w.Game.CreateObject("death").Add<DeathHalt>(d => d.world = w);
        w.Spawner.zombiespawn = false;
        w.Host.RunUntil(() => w.Spawner.nextWave, 400);
        w.Host.Frame();
        Assert.Equal(SpawnEnemy.NextWaveMessage, w.WaveLabel.text);

        w.Controller.currentHealth = 0;
        int calls = w.Spawner.whatTospawn;
        // 600 frames are far more than the pause has left, so a label or call that came back when
        // it ran out would be caught.
        for (int i = 0; i < 600; i++)
        {
            w.Host.Frame();
            Assert.Equal(SpawnEnemy.Blank, w.WaveLabel.text);
        }
        Assert.Equal(calls, w.Spawner.whatTospawn);
    }

    [Fact]
    public void The_pigs_death_mid_wave_halts_the_calls_for_good()
    {
        using var w = SpawnLevel.Of(spawnerRuns: true, withDevils: false);
        w.Game.CreateObject("death").Add<DeathHalt>(d => d.world = w);
        w.Host.Seconds(w.Spawner.timer + 1.5f);
        // One call at the delay and one a second later; the death then falls between the second
        // and the third.
        Assert.Equal(2, w.Spawner.whatTospawn);
        w.Controller.currentHealth = -5;
        w.Host.Seconds(20);
        Assert.Equal(2, w.Spawner.whatTospawn);
        Assert.Equal(SpawnEnemy.Blank, w.WaveLabel.text);
    }

    // A map kept across loads from an earlier crossing goes; the level's own map stays whatever
    // "Destroymap" says, so every way into the level gives a playable one.
    [Theory]
    [InlineData(SceneNames.LevelPath, 1, true, true)]
    [InlineData(SceneNames.LevelPath, 0, true, false)]
    [InlineData("Scenes/arena", 1, true, false)]
    [InlineData(SceneNames.LevelPath, 1, false, false)]
    public void A_map_left_through_the_menu_removes_itself_when_the_level_is_entered_again(string scene, int destroymap, bool carried, bool removed)
    {
        using var w = SpawnLevel.Of(spawnerRuns: true, scenePath: scene);
        // Set after the level's first frame, so the spawner must find the mark and the preference
        // in the frames that follow. Only the level scene, a preference of 1 and a kept map
        // together remove it; each other row lacks one of the three.
        if (carried) w.Game.Scenes.KeepAcrossLoads(w.Map);
        w.Game.Prefs.SetInt(PrefKeys.DestroyMap, destroymap);
        w.Host.Frames(2);
        Assert.Equal(removed, w.Map.IsDestroyed);
        // The spawners go with the map, while the pig does not belong to it and stays.
        Assert.Equal(removed, w.Spawners.IsDestroyed);
        Assert.False(w.PigObject.IsDestroyed);
    }

    [Fact]
    public void The_wave_message_holder_takes_the_label_on_its_own_object()
    {
        using var w = SpawnLevel.Of();
        var holder = w.Game.Need(Names.NextWaveTxt).Need<NextWaveText>();
        Assert.Same(w.WaveLabel, holder.WaveText);
    }

    [Fact]
    public void A_missing_label_ends_the_frame_before_any_spawn_call()
    {
        using var w = SpawnLevel.Of(spawnerRuns: true);
        // Removed after start-up, so it is the spawner's work in each frame that fails to find the
        // label, not its start.
        w.Game.Destroy(w.Game.Need(Names.NextWaveTxt));
        w.Host.Seconds(w.Spawner.timer + 3); // a call would have come by now
        // The lookup comes before the spawning in the frame, so its failure stops the calls as
        // well, and the log names what was missing.
        Assert.Equal(0, w.Spawner.whatTospawn);
        Assert.True(w.Game.Log.Contains("not found: NextWaveTxt"));
    }
}
