/*
 * Checks the pig's health and what hangs on it: damage and the bar, enemy contacts, potions,
 * trigger sounds, the death sequence, the blood limit and the start position. Tests build a level
 * through PigLevel and usually run one step or frame first, so that the controller has started and
 * filled its health before anything is done to it. Contacts and triggers are mostly reported by
 * hand with Toucher, Contact, Touching and Trigger, and the results are read from the controller,
 * the sound play counts and the number of objects with a given name. Timed checks count fixed
 * steps of 0.02 s, so 50 steps are one second.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Player;

public class HealthTests
{
    /// <summary>
    /// Instantiated copies carry the suffix "(Clone)", so counting this name finds spawned effects
    /// and not the template they are made from.
    /// </summary>
    private static string HitEffect(TestLevel level) => level.PigHitEffect.Name + "(Clone)";
    private static string DeathEffect(TestLevel level) => level.PigDeathEffect.Name + "(Clone)";

    /// <summary>The pig held where it starts, above the ground: the only contacts are the ones a test reports.</summary>
    private static TestLevel OffTheGround()
    {
        // The body is frozen before the first step, so gravity has no step in which to pull the
        // pig down to the floor.
        var level = HeldAtItsHeight(PigLevel.Of());
        level.Host.Steps(1);
        return level;
    }

    /// <summary>The pig's body kept at its height, so that places it is put at are not followed by a fall.</summary>
    private static TestLevel HeldAtItsHeight(TestLevel level)
    {
        // X and Z stay free, so the pig can still be moved sideways or placed elsewhere.
        level.Body.constraints = Constraints.FreezePositionY | Constraints.FreezeRotation;
        return level;
    }

    /// <summary>The level's own potion, lying far from the pig; the pig plays the potion's sound.</summary>
    private static Collider Potion(TestLevel level) =>
        level.Game.Instantiate(Templates.Of(level.Game).Drops.Potion, level.PigObject.Transform.Position + new Vector3(0, 0, 150), Quaternion.Identity)
            .GetInChildren<Collider>()!;

    /// <summary>
    /// The pig's death effect without its own removal after its burst, so that the pig's removal of each
    /// effect two seconds on shows.
    /// </summary>
    private static void LastingDeathEffects(TestLevel level) => level.PigDeathEffect.Need<PigSiege.Enemies.Particle>().Enabled = false;

    /// <summary>
    /// Damage is subtracted without a floor, while the slider stops at its minimum. Taking full -
    /// 20 leaves 20, and a further 25 leaves -5 in currentHealth but 0 on the bar, where the
    /// gradient gives its lowest colour.
    /// </summary>
    [Fact]
    public void TakeDamage_has_no_lower_bound_and_the_bar_shows_empty()
    {
        using var level = PigLevel.Of();
        // A plain red to green gradient makes the expected fill colour easy to work out: the share
        // of health left is the blend between the two.
        level.PigHealth.gradient = Gradient.TwoColor(Color.Red, Color.Green);
        level.Host.Frames(1);
        int full = level.Controller.maxHealth;
        level.Controller.TakeDamage(full - 20);
        Assert.Equal(20, level.Controller.currentHealth);
        Assert.Equal(20, level.HealthSlider.value);
        Assert.Equal(Color.Lerp(Color.Red, Color.Green, 20f / full), level.HealthFill.color);

        level.Controller.TakeDamage(25);
        Assert.Equal(-5, level.Controller.currentHealth);
        Assert.Equal(0, level.HealthSlider.value);
        Assert.Equal(Color.Red, level.HealthFill.color);
    }

    /// <summary>
    /// No frame is run here, so SetMaxHealth itself has to set the slider's maximum, its value and
    /// the fill colour.
    /// </summary>
    [Fact]
    public void SetMaxHealth_fills_the_bar_with_the_full_colour()
    {
        using var level = PigLevel.Of();
        level.PigHealth.gradient = Gradient.TwoColor(Color.Red, Color.Green);
        level.PigHealth.SetMaxHealth(250);
        Assert.Equal(250, level.HealthSlider.maxValue);
        Assert.Equal(250, level.HealthSlider.value);
        Assert.Equal(Color.Green, level.HealthFill.color);
    }

    /// <summary>
    /// Three contacts are reported and one may count. The thin zombie has the enemy tag but another
    /// name, and the statue has neither the tag nor the exact name, so the total loss is a single
    /// touch and the hurt sound plays once.
    /// </summary>
    [Fact]
    public void Fat_zombie_contact_costs_its_touch_damage_and_plays_the_hurt_sound()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        var fat = level.Toucher("fatzombie(Clone)", Tags.Enemy);
        var thin = level.Toucher("zombie(Clone)", Tags.Enemy);
        var notEnemy = level.Toucher("fatzombie statue");

        level.Contact(level.PigObject, fat);
        level.Contact(level.PigObject, thin);
        level.Contact(level.PigObject, notEnemy);

        // The difficulty's share of a fat zombie's 25 (the normal difficulty takes less).
        int touch = level.Controller.fatTouchDamage;
        Assert.InRange(touch, 1, JoystickPlayerExample.FatZombieDamage);
        Assert.Equal(level.Controller.maxHealth - touch, level.Controller.currentHealth);
        Assert.Equal(1, level.PlaysOf(level.PigHurt));
        Assert.Same(level.PigHurt, level.Controller.hitsound);
    }

    [Fact]
    public void Fat_zombie_touch_5_beyond_the_health_left_leaves_minus_5_and_the_death_sequence_starts_at_the_next_step()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        // Left with 5 less than a fat zombie's touch takes.
        level.Controller.TakeDamage(level.Controller.maxHealth - (level.Controller.fatTouchDamage - 5));
        // With a maximum of 100 and a touch of 25, the damage above would be 80, leaving 20, and
        // this contact would bring it to -5.
        level.Contact(level.PigObject, level.Toucher("fatzombie(Clone)", Tags.Enemy));
        Assert.Equal(-5, level.Controller.currentHealth);
        var board = level.Game.NeedService<ILeaderboard>();
        // The contact only lowers the health. Dying is noticed in the next step, which sends the
        // first score and sets the speed to 0.
        Assert.Equal(0, ((LocalLeaderboard)board).Submissions);
        level.Host.Steps(1);
        Assert.Equal(1, ((LocalLeaderboard)board).Submissions);
        Assert.Equal(0, level.Controller.speed1);
    }

    [Fact]
    public void Contact_with_layer_12_puts_the_pig_at_the_fallback_position()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        // The position is checked with no step in between, so the contact handler itself must move
        // the pig, and gravity has no chance to alter the height.
        level.Contact(level.PigObject, level.Toucher("kill plane", layer: Layers.Respawn));
        Assert.Equal(new Vector3(-130, 0, 180), level.PigObject.Transform.LocalPosition);
    }

    /// <summary>
    /// Each hit halves the current speed and starts its own routine that doubles it again a second
    /// later. The speed goes 65, 32.5 at the first hit, 16.25 at the second half a second on, 32.5
    /// at about 1.05 s and 65 at about 1.55 s. Because the routines multiply and do not restore a
    /// saved value, overlapping hits still end at the starting speed.
    /// </summary>
    [Fact]
    public void Devil_hits_overlapping_quarter_the_speed_then_double_it_back_twice()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        var devilBullet = level.Toucher("devilbullet(Clone)", Tags.DevilAttack);

        level.Contact(level.PigObject, devilBullet);
        Assert.Equal(32.5f, level.Controller.speed1);
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.Red, r.color));
        Assert.Equal(1, level.PlaysOf(level.PigHurt));
        Assert.Equal(1, level.CountNamed(HitEffect(level)));
        // A devil hit slows and colours the pig but takes no health.
        Assert.Equal(level.Controller.maxHealth, level.Controller.currentHealth);

        level.Host.Seconds(0.5f);
        level.Contact(level.PigObject, devilBullet);
        Assert.Equal(16.25f, level.Controller.speed1);

        level.Host.Seconds(0.55f);      // the first routine's second has passed
        Assert.Equal(32.5f, level.Controller.speed1);
        // The end of the first routine turns the skin white, although the second slowdown is still
        // running.
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.White, r.color));

        level.Host.Seconds(0.5f);
        Assert.Equal(65, level.Controller.speed1);
        Assert.Equal(2, level.CountNamed(HitEffect(level)));
    }

    /// <summary>
    /// Here the contact is not reported by hand: a real body flies at the pig, so the route from
    /// the physics to the contact handler is covered too. At 50 units a second the 6 units take
    /// 0.12 s at most.
    /// </summary>
    [Fact]
    public void A_devil_bullet_flying_into_the_pig_slows_it_through_the_physics_contact()
    {
        using var level = PigLevel.Landed();
        var shot = level.Game.CreateObject("devilbullet(Clone)");
        shot.Tag = Tags.DevilAttack;
        // At the height of the middle of the pig's body, a little in front of it.
        shot.Transform.Position = level.PigObject.Transform.Position + new Vector3(0, 3.5f, 6);
        shot.Add<SphereCollider>(c => c.radius = 0.2f);
        // Without gravity the shot keeps its height and meets the middle of the body.
        shot.Add<RigidBody>(b => { b.useGravity = false; b.mass = 0.1f; b.velocity = new Vector3(0, 0, -50); });
        // Stops as soon as the speed drops, well before the slowdown's second is over, so the
        // halved value can be read exactly.
        Assert.True(level.Host.RunUntil(() => level.Controller.speed1 < 65, 30));
        Assert.Equal(32.5f, level.Controller.speed1);
        Assert.Equal(1, level.PlaysOf(level.PigHurt));
    }

    [Fact]
    public void Contact_countdown_flashes_red_on_an_enemy_when_it_expires_and_white_from_1_8()
    {
        using var level = OffTheGround();
        var zombie = level.Toucher("zombie(Clone)", Tags.Enemy);
        // 2 s at 0.02 s a step: the countdown reaches 1.8 after 10 stays and 0 after 100.
        level.Touching(level.PigObject, zombie);
        level.Host.Steps(9);        // 1.82 left
        Assert.True(level.Controller.SavedTime > 1.8f);
        // The skin is white to begin with; painting it blue shows that the countdown really writes
        // white once it is below 1.8.
        foreach (var r in level.SkinRenderers) r.color = Color.Blue;
        level.Host.Steps(2);        // 1.78 left
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.White, r.color));
        // The 9 and 2 steps already run count towards the 100 that the countdown needs.
        int steps = 11;
        // The limit of 200 ends the loop if the effect never appears, and the range check below
        // then fails.
        while (level.CountNamed(HitEffect(level)) == 0 && steps < 200) { level.Host.Steps(1); steps++; }
        // One step of slack, since taking 0.02 away a hundred times in floating point need not
        // land exactly on 0.
        Assert.InRange(steps, 100, 101);
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.Red, r.color));
        Assert.Equal(2, level.Controller.SavedTime);
        Assert.Equal(1, level.CountNamed(HitEffect(level)));
    }

    /// <summary>
    /// One step of 0.02 s takes the 0.01 s left below zero. The countdown starts again at 2
    /// whatever is touched, but the red flash and the hit effect need an enemy, which the floor is
    /// not.
    /// </summary>
    [Fact]
    public void Countdown_expiring_on_the_ground_resets_without_a_flash()
    {
        using var level = OffTheGround();
        level.Controller.SavedTime = 0.01f;
        var floor = level.Ground.Need<BoxCollider>();
        level.Touching(level.PigObject, floor);
        level.Host.Steps(1);
        Assert.Equal(2, level.Controller.SavedTime);
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.White, r.color));
        Assert.Equal(0, level.CountNamed(HitEffect(level)));
    }

    [Fact]
    public void Potion_restores_full_health_and_plays_its_sound()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        int full = level.Controller.maxHealth;
        level.Controller.TakeDamage(70);
        // Raised after the damage, so that the test can tell a refill to the current maximum from
        // a return to the health the pig started with.
        level.Controller.maxHealth = 200;
        var potion = Potion(level);

        level.Trigger(level.PigObject, potion);

        Assert.Equal(200, level.Controller.currentHealth);
        // The slider keeps its old maximum until the ladder raises it.
        Assert.Equal(full, level.HealthSlider.value);
        Assert.Equal(1, level.PlaysOf(potion.Object.Need<SoundSource>()));
    }

    [Fact]
    public void Potion_during_dying_stops_the_sequence_and_gives_back_what_it_stopped()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        // Taken before the pig dies, since dying changes all three: the speed drops to 0, the
        // spawner is held and the countdown runs down.
        float speed = level.Controller.speed1, countdown = level.Controller.timetodie;
        bool held = level.Spawner.max3;
        int full = level.Controller.maxHealth;
        level.Controller.TakeDamage(full);
        level.Host.Steps(10);
        Assert.Equal(0, level.Controller.speed1);
        Assert.True(level.Spawner.max3);
        level.Trigger(level.PigObject, Potion(level));
        // 200 steps are 4 s, twice the whole death countdown, so a sequence that was still running
        // would have stopped time and opened the menu by now.
        level.Host.Steps(200);
        Assert.Equal(full, level.Controller.currentHealth);
        // Saved: the pig runs again, the waves come again, and a later death has its whole countdown.
        Assert.Equal(speed, level.Controller.speed1);
        Assert.Equal(held, level.Spawner.max3);
        Assert.Equal(countdown, level.Controller.timetodie);
        Assert.Equal(1, level.Game.Time.Scale);
        Assert.False(level.MenuPanel.ActiveSelf);
    }

    /// <summary>
    /// Spike and main menu zones are known by their tag and play the pickup sound; the moneybox is
    /// known by its full name, so "moneybox" without "(Clone)" stays silent. None of them costs
    /// health.
    /// </summary>
    [Theory]
    [InlineData(Tags.Spike, "x", 1, 0)]
    [InlineData(Tags.MainMenu, "x", 1, 0)]
    [InlineData(SceneObject.Untagged, "moneybox(Clone)", 0, 1)]
    [InlineData(SceneObject.Untagged, "moneybox", 0, 0)]
    public void Trigger_zones_play_their_sounds(string tag, string name, int pickups, int moneyboxes)
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        level.Trigger(level.PigObject, level.Toucher(name, tag));
        Assert.Equal(pickups, level.PlaysOf(level.Pickup));
        Assert.Equal(moneyboxes, level.PlaysOf(level.MoneyboxSound));
        Assert.Equal(level.Controller.maxHealth, level.Controller.currentHealth);
    }

    [Fact]
    public void Death_sequence_runs_each_step_for_timetodie_then_freezes_time_and_shows_the_menu()
    {
        using var level = PigLevel.Of();
        LastingDeathEffects(level);
        level.Host.Steps(1);
        level.Game.CheckedPrefs.SetInt("score", 0);
        level.Scores.score = 42;
        level.Scores.time = 1000;
        level.Controller.TakeDamage(level.Controller.maxHealth);
        var board = (LocalLeaderboard)level.Game.NeedService<ILeaderboard>();

        // One second into dying: one submission for each of the 50 steps, and timetodie down from
        // 2 to 1. Time still runs and the menu is still hidden.
        level.Host.Steps(50);
        Assert.Equal(1, level.Game.Time.Scale);
        Assert.False(level.MenuPanel.ActiveSelf);
        Assert.Equal(50, board.Submissions);
        Assert.Equal(0, level.Controller.speed1);
        Assert.Equal(1, level.Controller.timetodie, 3);

        // Brings the total to 110 steps, or 2.2 s, which is past the end of the countdown. The
        // submissions stay near 100 because the sequence stops when time freezes.
        level.Host.Steps(60);
        Assert.Equal(0, level.Game.Time.Scale);
        Assert.True(level.MenuPanel.ActiveSelf);
        // One submission per step until the freeze, about timetodie / step length of them.
        Assert.InRange(board.Submissions, 99, 101);
        Assert.Equal(42, board.Top[0]);
        // Each death effect lives two seconds; the freeze leaves the last ones in place.
        Assert.InRange(level.CountNamed(DeathEffect(level)), 99, 101);
        Assert.Equal(0, level.Game.Time.Scale);
    }

    /// <summary>
    /// Dying sets max3 on the spawner, which holds back the waves, and brings an enemy's agent to a
    /// stop. The controller's spawner field must end up as the level's own spawner.
    /// </summary>
    [Fact]
    public void Death_halts_the_spawner_and_stops_the_first_enemy_found()
    {
        using var level = PigLevel.Of();
        // The level's own zombie, standing far off.
        var zombie = level.Game.Instantiate(level.Zombies[0], level.PigObject.Transform.Position + new Vector3(150, 0, 0), Quaternion.Identity);
        var agent = zombie.Need<PathAgent>();
        // Keeps the zombie where it was placed. This leaves maxSpeed alone, so the 0 found later
        // comes from the death and not from here.
        agent.canMove = false;
        level.Host.Steps(1);
        Assert.True(agent.maxSpeed > 0);
        Assert.False(level.Spawner.max3);
        level.Controller.TakeDamage(level.Controller.maxHealth);
        level.Host.Steps(1);
        Assert.True(level.Spawner.max3);
        Assert.Same(level.Spawner, level.Controller.spawner);
        Assert.Equal(0, agent.maxSpeed);
    }

    /// <summary>
    /// The search for an enemy to stop finds nothing here, and the sequence has to carry on to the
    /// freeze all the same. The overshoot of 50 also shows that dying leaves currentHealth as it
    /// was.
    /// </summary>
    [Fact]
    public void Without_enemies_the_death_sequence_still_freezes_the_game()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        level.Controller.TakeDamage(level.Controller.maxHealth + 50);
        level.Host.Steps(110);
        Assert.Equal(0, level.Game.Time.Scale);
        Assert.True(level.MenuPanel.ActiveSelf);
        Assert.Equal(-50, level.Controller.currentHealth);
    }

    [Fact]
    public void Death_effects_are_removed_after_two_seconds()
    {
        using var level = PigLevel.Of();
        LastingDeathEffects(level);
        // Pushes the freeze far beyond the 110 steps of this test; with time stopped, the effects
        // would not reach their two seconds.
        level.Controller.timetodie = 100;
        level.Host.Steps(1);
        level.Controller.TakeDamage(level.Controller.maxHealth);
        level.Host.Steps(1);
        Assert.Equal(1, level.CountNamed(DeathEffect(level)));
        level.Host.Steps(99);
        Assert.Equal(100, level.CountNamed(DeathEffect(level)));
        // By now 110 effects have been made, one in each step, but those older than 100 steps are
        // gone, so the count levels off at about 100.
        level.Host.Steps(10);
        Assert.InRange(level.CountNamed(DeathEffect(level)), 100, 101);
    }

    [Fact]
    public void Blood_limit_removes_one_splat_per_step_down_to_14()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        for (int i = 0; i < 17; i++) level.Game.Instantiate(level.Blood, new Vector3(i * 10, 0, 0), Quaternion.Identity);
        // The splats are made directly and not by play, so the controller's count has to be set to
        // match them.
        level.Controller.bloodobjcount = 17;

        level.Host.Steps(1);
        Assert.Equal(16, level.Controller.bloodobjcount);
        Assert.Equal(16, level.Game.CountWithTag(Tags.Blood));
        level.Host.Steps(1);
        Assert.Equal(15, level.Controller.bloodobjcount);
        // One of these five steps takes the count from 15 to 14 and the other four must remove
        // nothing.
        level.Host.Steps(5);
        Assert.Equal(14, level.Controller.bloodobjcount);
        Assert.Equal(14, level.Game.CountWithTag(Tags.Blood));
    }

    [Theory]
    [InlineData(1, 300, -18, 300)]
    [InlineData(2, 400, -20, 200)]
    [InlineData(3, 0, 5, 250)]
    [InlineData(4, -70, -20, 200)]
    [InlineData(5, 30, 0, 210)]
    [InlineData(6, 50, 10, 200)]
    [InlineData(0, 0, 5, 250)]        // no place of its own: where the level put it
    [InlineData(7, 0, 5, 250)]
    public void Pig_start_position_by_its_own_level_index_after_a_tenth_of_a_second(int index, float x, float y, float z)
    {
        using var level = HeldAtItsHeight(PigLevel.Of());
        // Set before the first frame, so the controller's own index is in place when its start-up
        // code runs.
        level.Controller.level = index;
        // Three frames are less than a tenth of a second, so the pig must still be where the level
        // put it; the move comes only after the delay.
        level.Host.Frames(3);
        Assert.Equal(Pig.Start, level.PigObject.Transform.LocalPosition);
        level.Host.Seconds(0.1f);
        Assert.Equal(new Vector3(x, y, z), level.PigObject.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1, 0, 5, 250)]
    [InlineData(2, 400, -18, 200)]
    [InlineData(3, 30, 10, 210)]
    [InlineData(4, 30, 10, 210)]
    [InlineData(5, 100, -17, 200)]
    [InlineData(6, 400, -18, 200)]
    [InlineData(0, 0, 5, 250)]        // no place for the map: where the level put it
    [InlineData(-1, 0, 5, 250)]
    public void Pig_start_position_by_the_map_level_after_a_tenth_of_a_second(int mapLevel, float x, float y, float z)
    {
        // The index is left alone here and the place comes from the map level the game is built
        // with. Some maps share a place: 2 with 6, and 3 with 4. Holding the height lets Y be
        // compared exactly.
        using var level = HeldAtItsHeight(PigLevel.Of(mapLevel));
        level.Host.Frames(3);
        Assert.Equal(Pig.Start, level.PigObject.Transform.LocalPosition);
        level.Host.Seconds(0.1f);
        Assert.Equal(new Vector3(x, y, z), level.PigObject.Transform.LocalPosition);
    }
}
