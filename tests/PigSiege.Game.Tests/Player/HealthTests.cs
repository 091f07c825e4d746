using System.Numerics;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Player;

public class HealthTests
{
    [Fact]
    public void TakeDamage_has_no_lower_bound_and_the_bar_shows_empty()
    {
        using var level = new PlayerLevel();
        level.PigHealth.gradient = Gradient.TwoColor(Color.Red, Color.Green);
        level.Host.Frames(1);
        level.Pig.TakeDamage(80);
        Assert.Equal(20, level.Pig.currentHealth);
        Assert.Equal(20, level.HealthSlider.value);
        Assert.Equal(Color.Lerp(Color.Red, Color.Green, 0.2f), level.HealthFill.color);

        level.Pig.TakeDamage(25);
        Assert.Equal(-5, level.Pig.currentHealth);
        Assert.Equal(0, level.HealthSlider.value);
        Assert.Equal(Color.Red, level.HealthFill.color);
    }

    [Fact]
    public void SetMaxHealth_fills_the_bar_with_the_full_colour()
    {
        using var level = new PlayerLevel();
        level.PigHealth.gradient = Gradient.TwoColor(Color.Red, Color.Green);
        level.PigHealth.SetMaxHealth(250);
        Assert.Equal(250, level.HealthSlider.maxValue);
        Assert.Equal(250, level.HealthSlider.value);
        Assert.Equal(Color.Green, level.HealthFill.color);
    }

    [Fact]
    public void Fat_zombie_contact_costs_25_and_plays_the_hurt_sound()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        var fat = level.Toucher("fatzombie(Clone)", Tags.Enemy);
        var thin = level.Toucher("zombie(Clone)", Tags.Enemy);
        var notEnemy = level.Toucher("fatzombie statue");

        level.Contact(level.PigObject, fat);
        level.Contact(level.PigObject, thin);
        level.Contact(level.PigObject, notEnemy);

        Assert.Equal(75, level.Pig.currentHealth);
        Assert.Equal(1, level.Plays(level.PigHurt));
        Assert.Same(level.PigHurt, level.Pig.hitsound);
    }

    [Fact]
    public void Fat_zombie_at_20_health_leaves_minus_5_and_the_death_sequence_starts_at_the_next_step()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Pig.TakeDamage(80);
        level.Contact(level.PigObject, level.Toucher("fatzombie(Clone)", Tags.Enemy));
        Assert.Equal(-5, level.Pig.currentHealth);
        var board = level.Game.NeedService<ILeaderboard>();
        Assert.Equal(0, ((LocalLeaderboard)board).Submissions);
        level.Host.Steps(1);
        Assert.Equal(1, ((LocalLeaderboard)board).Submissions);
        Assert.Equal(0, level.Pig.speed1);
    }

    [Fact]
    public void Contact_with_layer_12_puts_the_pig_at_the_fallback_position()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Contact(level.PigObject, level.Toucher("kill plane", layer: Layers.Respawn));
        Assert.Equal(new Vector3(-130, 0, 180), level.PigObject.Transform.LocalPosition);
    }

    [Fact]
    public void Devil_hits_overlapping_quarter_the_speed_then_double_it_back_twice()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        var devilBullet = level.Toucher("devilbullet(Clone)", Tags.DevilAttack);

        level.Contact(level.PigObject, devilBullet);
        Assert.Equal(32.5f, level.Pig.speed1);
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.Red, r.color));
        Assert.Equal(1, level.Plays(level.PigHurt));
        Assert.Equal(1, level.CountNamed("hiteffect(Clone)"));
        Assert.Equal(100, level.Pig.currentHealth);

        level.Host.Seconds(0.5f);
        level.Contact(level.PigObject, devilBullet);
        Assert.Equal(16.25f, level.Pig.speed1);

        level.Host.Seconds(0.55f);      // the first routine's second has passed
        Assert.Equal(32.5f, level.Pig.speed1);
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.White, r.color));

        level.Host.Seconds(0.5f);
        Assert.Equal(65, level.Pig.speed1);
        Assert.Equal(2, level.CountNamed("hiteffect(Clone)"));
    }

    [Fact]
    public void A_devil_bullet_flying_into_the_pig_slows_it_through_the_physics_contact()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        var shot = level.Game.CreateObject("devilbullet(Clone)");
        shot.Tag = Tags.DevilAttack;
        shot.Transform.Position = level.PigObject.Transform.Position + new Vector3(0, 0, 3);
        shot.Add<SphereCollider>(c => c.radius = 0.2f);
        shot.Add<RigidBody>(b => { b.useGravity = false; b.mass = 0.1f; b.velocity = new Vector3(0, 0, -50); });
        Assert.True(level.Host.RunUntil(() => level.Pig.speed1 < 65, 30));
        Assert.Equal(32.5f, level.Pig.speed1);
        Assert.Equal(1, level.Plays(level.PigHurt));
    }

    [Fact]
    public void Contact_countdown_flashes_red_on_an_enemy_when_it_expires_and_white_from_1_8()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        var zombie = level.Toucher("zombie(Clone)", Tags.Enemy);
        // 2 s at 0.02 s a step: the countdown reaches 1.8 after 10 stays and 0 after 100.
        level.Touching(level.PigObject, zombie);
        level.Host.Steps(9);        // 1.82 left
        Assert.True(level.Pig.SavedTime > 1.8f);
        foreach (var r in level.SkinRenderers) r.color = Color.Blue;
        level.Host.Steps(2);        // 1.78 left
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.White, r.color));
        int steps = 11;
        while (level.CountNamed("hiteffect(Clone)") == 0 && steps < 200) { level.Host.Steps(1); steps++; }
        Assert.InRange(steps, 100, 101);
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.Red, r.color));
        Assert.Equal(2, level.Pig.SavedTime);
        Assert.Equal(1, level.CountNamed("hiteffect(Clone)"));
    }

    [Fact]
    public void Countdown_expiring_on_the_ground_resets_without_a_flash()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Pig.SavedTime = 0.01f;
        var floor = level.Ground.Need<BoxCollider>();
        level.Touching(level.PigObject, floor);
        level.Host.Steps(1);
        Assert.Equal(2, level.Pig.SavedTime);
        Assert.All(level.SkinRenderers, r => Assert.Equal(Color.White, r.color));
        Assert.Equal(0, level.CountNamed("hiteffect(Clone)"));
    }

    [Fact]
    public void Potion_restores_full_health_and_plays_its_sound()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Pig.TakeDamage(70);
        level.Pig.maxHealth = 200;
        var potion = level.Toucher("potion(Clone) zone", Tags.Potion);
        potion.isTrigger = true;

        level.Trigger(level.PigObject, potion);

        Assert.Equal(200, level.Pig.currentHealth);
        // The slider keeps its old maximum until the ladder raises it.
        Assert.Equal(100, level.HealthSlider.value);
        Assert.Equal(1, level.Plays(level.PotionSound));
    }

    [Fact]
    public void Potion_during_dying_stops_the_sequence_and_gives_back_what_it_stopped()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        float speed = level.Pig.speed1, countdown = level.Pig.timetodie;
        bool held = level.Spawner.max3;
        level.Pig.TakeDamage(100);
        level.Host.Steps(10);
        Assert.Equal(0, level.Pig.speed1);
        Assert.True(level.Spawner.max3);
        var potion = level.Toucher("potion zone", Tags.Potion);
        level.Trigger(level.PigObject, potion);
        level.Host.Steps(200);
        Assert.Equal(100, level.Pig.currentHealth);
        // Saved: the pig runs again, the waves come again, and a later death has its whole countdown.
        Assert.Equal(speed, level.Pig.speed1);
        Assert.Equal(held, level.Spawner.max3);
        Assert.Equal(countdown, level.Pig.timetodie);
        Assert.Equal(1, level.Game.Time.Scale);
        Assert.False(level.MenuPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(Tags.Spike, "x", 1, 0)]
    [InlineData(Tags.MainMenu, "x", 1, 0)]
    [InlineData(SceneObject.Untagged, "moneybox(Clone)", 0, 1)]
    [InlineData(SceneObject.Untagged, "moneybox", 0, 0)]
    public void Trigger_zones_play_their_sounds(string tag, string name, int pickups, int moneyboxes)
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Trigger(level.PigObject, level.Toucher(name, tag));
        Assert.Equal(pickups, level.Plays(level.Pickup));
        Assert.Equal(moneyboxes, level.Plays(level.MoneyboxSound));
        Assert.Equal(100, level.Pig.currentHealth);
    }

    [Fact]
    public void Death_sequence_runs_each_step_for_timetodie_then_freezes_time_and_shows_the_menu()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Game.CheckedPrefs.SetInt("score", 0);
        level.Scores.score = 42;
        level.Scores.time = 1000;
        level.Pig.TakeDamage(100);
        var board = (LocalLeaderboard)level.Game.NeedService<ILeaderboard>();

        level.Host.Steps(50);
        Assert.Equal(1, level.Game.Time.Scale);
        Assert.False(level.MenuPanel.ActiveSelf);
        Assert.Equal(50, board.Submissions);
        Assert.Equal(0, level.Pig.speed1);
        Assert.Equal(1, level.Pig.timetodie, 3);

        level.Host.Steps(60);
        Assert.Equal(0, level.Game.Time.Scale);
        Assert.True(level.MenuPanel.ActiveSelf);
        // One submission per step until the freeze, about timetodie / step length of them.
        Assert.InRange(board.Submissions, 99, 101);
        Assert.Equal(42, board.Top[0]);
        // Each death effect lives two seconds; the freeze leaves the last ones in place.
        Assert.InRange(level.CountNamed("deatheffect(Clone)"), 99, 101);
        Assert.Equal(0, level.Game.Time.Scale);
    }

    [Fact]
    public void Death_halts_the_spawner_and_stops_the_first_enemy_found()
    {
        using var level = new PlayerLevel();
        var zombie = level.Game.CreateObject("zombie(Clone)");
        zombie.Tag = Tags.Enemy;
        var agent = zombie.Add<PathAgent>(a => a.maxSpeed = 7);
        level.Host.Steps(1);
        Assert.False(level.Spawner.max3);
        level.Pig.TakeDamage(100);
        level.Host.Steps(1);
        Assert.True(level.Spawner.max3);
        Assert.Same(level.Spawner, level.Pig.spawner);
        Assert.Equal(0, agent.maxSpeed);
    }

    [Fact]
    public void Without_enemies_the_death_sequence_still_freezes_the_game()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Pig.TakeDamage(150);
        level.Host.Steps(110);
        Assert.Equal(0, level.Game.Time.Scale);
        Assert.True(level.MenuPanel.ActiveSelf);
        Assert.Equal(-50, level.Pig.currentHealth);
    }

    [Fact]
    public void Death_effects_are_removed_after_two_seconds()
    {
        using var level = new PlayerLevel();
        level.Pig.timetodie = 100;
        level.Host.Steps(1);
        level.Pig.TakeDamage(100);
        level.Host.Steps(1);
        Assert.Equal(1, level.CountNamed("deatheffect(Clone)"));
        level.Host.Steps(99);
        Assert.Equal(100, level.CountNamed("deatheffect(Clone)"));
        level.Host.Steps(10);
        Assert.InRange(level.CountNamed("deatheffect(Clone)"), 100, 101);
    }

    [Fact]
    public void Blood_limit_removes_one_splat_per_step_down_to_14()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        for (int i = 0; i < 17; i++) level.Game.CreateObject("blood(Clone)").Tag = Tags.Blood;
        level.Pig.bloodobjcount = 17;

        level.Host.Steps(1);
        Assert.Equal(16, level.Pig.bloodobjcount);
        Assert.Equal(16, level.Game.CountWithTag(Tags.Blood));
        level.Host.Steps(1);
        Assert.Equal(15, level.Pig.bloodobjcount);
        level.Host.Steps(5);
        Assert.Equal(14, level.Pig.bloodobjcount);
        Assert.Equal(14, level.Game.CountWithTag(Tags.Blood));
    }

    [Theory]
    [InlineData(1, 300, -18, 300)]
    [InlineData(2, 400, -20, 200)]
    [InlineData(3, 0, 5, 250)]
    [InlineData(4, -70, -20, 200)]
    [InlineData(5, 30, 0, 210)]
    [InlineData(6, 50, 10, 200)]
    [InlineData(0, 0, 0.3f, 0)]
    [InlineData(7, 0, 0.3f, 0)]
    public void Pig_start_position_by_its_own_level_index_after_a_tenth_of_a_second(int index, float x, float y, float z)
    {
        using var level = new PlayerLevel();
        level.Pig.level = index;
        level.Host.Frames(3);
        Assert.Equal(PlayerLevel.PigStart, level.PigObject.Transform.LocalPosition);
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
    [InlineData(0, 0, 0.3f, 0)]
    [InlineData(-1, 0, 0.3f, 0)]
    public void Pig_start_position_by_the_map_level_after_a_tenth_of_a_second(int mapLevel, float x, float y, float z)
    {
        using var level = new PlayerLevel(mapLevel);
        level.Host.Frames(3);
        Assert.Equal(PlayerLevel.PigStart, level.PigObject.Transform.LocalPosition);
        level.Host.Seconds(0.1f);
        Assert.Equal(new Vector3(x, y, z), level.PigObject.Transform.LocalPosition);
    }
}
