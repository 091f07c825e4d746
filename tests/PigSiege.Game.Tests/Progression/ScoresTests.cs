using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;

namespace PigSiege.Tests.Progression;

public class ScoresTests
{
    /// <summary>The game's level with the spawner switched off, so only the test moves the score.</summary>
    private static TestLevel Level()
    {
        var level = TestLevel.OfGame();
        level.Spawner.Enabled = false;
        return level;
    }

    /// <summary>The gun the score's field names, as the ladder reaches it.</summary>
    private static GunProperties Gun(TestLevel level, Func<Scores, SceneObject?> field) => field(level.Scores)!.Need<GunProperties>();

    /// <summary>A level whose score holds still (no decay) at the given value after one step.</summary>
    private static TestLevel AtScore(int score)
    {
        var level = Level();
        level.Scores.score = score;
        level.Scores.time = 1e6f;
        level.Host.Steps(1);
        return level;
    }

    [Fact]
    public void Score_loses_a_point_every_two_and_a_half_seconds_without_a_kill()
    {
        using var level = Level();
        level.Scores.score = 5;
        level.Host.Steps(124);
        Assert.Equal(5, level.Scores.score);
        for (int expected = 4; expected >= 1; expected--)
        {
            // 2.5 s is 125 steps of 0.02 s; the float countdown may need one more to cross zero.
            int steps = 0;
            while (level.Scores.score > expected && steps < 300) { level.Host.Steps(1); steps++; }
            Assert.InRange(steps, expected == 4 ? 1 : 125, expected == 4 ? 2 : 126);
        }
        Assert.Equal(1, level.Scores.score);
    }

    [Fact]
    public void A_kill_restarting_the_countdown_holds_the_decay_off()
    {
        using var level = Level();
        level.Scores.score = 5;
        for (int i = 0; i < 10; i++)
        {
            level.Host.Steps(100);
            level.Scores.time = Scores.DecaySeconds;
        }
        Assert.Equal(5, level.Scores.score);
    }

    [Fact]
    public void Score_never_drops_below_zero_and_the_text_turns_white_at_zero()
    {
        using var level = Level();
        level.ScoreText.color = Color.Blue;
        level.Scores.score = 0;
        level.Scores.time = 0.01f;
        level.Host.Steps(2);
        Assert.Equal(0, level.Scores.score);
        Assert.Equal(Color.White, level.ScoreText.color);
        Assert.Equal("0", level.ScoreText.text);
    }

    [Fact]
    public void No_decay_while_the_spawner_is_halted()
    {
        using var level = Level();
        level.Scores.score = 30;
        level.Spawner.max3 = true;
        level.Host.Steps(2000);
        Assert.Equal(30, level.Scores.score);
        Assert.Equal(2.5f, level.Scores.time);
        level.Spawner.max3 = false;
        level.Host.Steps(126);
        Assert.Equal(29, level.Scores.score);
    }

    [Fact]
    public void Text_shows_the_score_before_the_steps_decay_and_the_score_is_saved_after_it()
    {
        using var level = Level();
        level.Scores.score = 10;
        level.Scores.time = 0.01f;
        level.Host.Steps(1);
        Assert.Equal("10", level.ScoreText.text);
        Assert.Equal(9, level.Scores.score);
        Assert.Equal(9, level.Game.Prefs.GetInt("score"));
        Assert.Equal(9, level.Game.CheckedPrefs.GetInt("score"));
        Assert.True(level.Game.Prefs.Count > 1);     // the checked write's digest entry beside it
    }

    // What each row writes; null where no row reached so far writes it, so the level's own starting value holds.
    // pistol delay, pistol damage, double delay, smg damage, uzi damage, rifle damage, speed1, maxHealth (and slider max), smg refill
    [Theory]
    [InlineData(0, null, null, null, null, null, null, null, null, null)]
    [InlineData(7, null, null, null, null, null, null, null, null, null)]
    [InlineData(8, 0.45f, 13, null, null, null, null, null, null, null)]
    [InlineData(69, 0.45f, 13, null, null, null, null, null, null, null)]
    [InlineData(70, 0.45f, 13, null, null, null, null, 75f, null, null)]
    [InlineData(100, 0.45f, 16, null, null, null, null, 75f, null, null)]
    [InlineData(114, 0.45f, 16, null, null, null, null, 75f, null, null)]
    [InlineData(115, 0.45f, 16, 0.45f, null, null, null, 75f, null, null)]
    [InlineData(130, 0.45f, 16, 0.45f, 20, null, null, 75f, null, null)]
    [InlineData(140, 0.45f, 16, 0.45f, 20, 15, null, 75f, null, null)]
    [InlineData(150, 0.45f, 16, 0.45f, 20, 15, 24, 75f, null, null)]
    [InlineData(175, 0.45f, 16, 0.45f, 20, 15, 24, 75f, 200, null)]
    [InlineData(250, 0.45f, 16, 0.45f, 20, 15, 24, 75f, 200, 180)]
    [InlineData(380, 0.25f, 16, 0.45f, 20, 15, 24, 75f, 200, 180)]
    [InlineData(420, 0.25f, 18, 0.45f, 20, 15, 24, 75f, 200, 180)]
    [InlineData(5000, 0.25f, 18, 0.45f, 20, 15, 24, 75f, 200, 180)]
    public void Ladder_rows_apply_every_row_the_score_reaches(int score, float? pistolDelay, int? pistolDamage,
        float? doubleDelay, int? smgDamage, int? uziDamage, int? rifleDamage, float? speed, int? maxHealth, int? smgRefill)
    {
        using var level = Level();
        var pistol = Gun(level, s => s.pistol);
        var doubleBarrel = Gun(level, s => s.doublebarrel);
        var smg = Gun(level, s => s.smg);
        var uzi = Gun(level, s => s.uzigun);
        var rifle = Gun(level, s => s.assaultrifle);
        level.Scores.time = 1e6f;
        level.Host.Steps(1); // started, at score 0: below the first row
        // The level as started: what every row not yet reached leaves alone.
        var built = (pistolDelay: pistol.delayInSeconds, pistolDamage: pistol.damage, doubleDelay: doubleBarrel.delayInSeconds,
            smgDamage: smg.damage, uziDamage: uzi.damage, rifleDamage: rifle.damage, speed: level.Controller.speed1,
            maxHealth: level.Controller.maxHealth, sliderMax: level.HealthSlider.maxValue,
            pistolRefill: pistol.addAmmo, smgRefill: smg.addAmmo, uziRefill: uzi.addAmmo, rifleRefill: rifle.addAmmo, doubleRefill: doubleBarrel.addAmmo);
        // Every value a row writes differs from the level's own, so a row that did not run shows.
        Assert.NotEqual(0.45f, built.pistolDelay);
        Assert.NotEqual(75f, built.speed);
        Assert.NotEqual(200, built.maxHealth);
        level.Scores.score = score;
        level.Scores.time = 1e6f;
        level.Host.Steps(1);

        Assert.Equal(pistolDelay ?? built.pistolDelay, pistol.delayInSeconds);
        Assert.Equal(pistolDamage ?? built.pistolDamage, pistol.damage);
        Assert.Equal(doubleDelay ?? built.doubleDelay, doubleBarrel.delayInSeconds);
        Assert.Equal(smgDamage ?? built.smgDamage, smg.damage);
        Assert.Equal(uziDamage ?? built.uziDamage, uzi.damage);
        Assert.Equal(rifleDamage ?? built.rifleDamage, rifle.damage);
        Assert.Equal(speed ?? built.speed, level.Controller.speed1);
        Assert.Equal(maxHealth ?? built.maxHealth, level.Controller.maxHealth);
        Assert.Equal(maxHealth ?? built.sliderMax, level.HealthSlider.maxValue);
        Assert.Equal(smgRefill ?? built.smgRefill, smg.addAmmo);
        bool refills = score >= 250;
        Assert.Equal(refills ? 180 : built.uziRefill, uzi.addAmmo);
        Assert.Equal(refills ? 90 : built.rifleRefill, rifle.addAmmo);
        Assert.Equal(refills ? 60 : built.doubleRefill, doubleBarrel.addAmmo);
        Assert.Equal(built.pistolRefill, pistol.addAmmo);
    }

    [Theory]
    [InlineData(420, 99, 0.45f, 13)]    // back below 100: row 1 rewrites damage 13
    [InlineData(420, 379, 0.45f, 16)]   // below 380: delay back to 0.45, row 8 still 16
    [InlineData(420, 400, 0.25f, 16)]   // below 420 only: damage back to 16
    [InlineData(420, 7, 0.25f, 18)]     // below 8 nothing is rewritten: last values stay
    [InlineData(100, 8, 0.45f, 13)]
    [InlineData(8, 420, 0.25f, 18)]     // upwards too
    public void Pistol_follows_the_score_both_ways(int from, int to, float delay, int damage)
    {
        using var level = AtScore(from);
        level.Scores.score = to;
        level.Host.Steps(1);
        Assert.Equal(delay, Gun(level, s => s.pistol).delayInSeconds);
        Assert.Equal(damage, Gun(level, s => s.pistol).damage);
    }

    [Fact]
    public void Other_writes_stay_after_the_score_falls()
    {
        using var level = AtScore(300);
        level.Controller.currentHealth = 80;
        level.Scores.score = 0;
        level.Host.Steps(1);
        Assert.Equal(0.45f, Gun(level, s => s.doublebarrel).delayInSeconds);
        Assert.Equal(20, Gun(level, s => s.smg).damage);
        Assert.Equal(15, Gun(level, s => s.uzigun).damage);
        Assert.Equal(24, Gun(level, s => s.assaultrifle).damage);
        Assert.Equal(180, Gun(level, s => s.smg).addAmmo);
        Assert.Equal(200, level.Controller.maxHealth);
        Assert.Equal(200, level.HealthSlider.maxValue);
        Assert.Equal(80, level.Controller.currentHealth);     // the maximum rises, the health does not
        Assert.Equal(75, level.Controller.speed1);
    }

    [Fact]
    public void From_70_the_speed_is_rewritten_every_step_over_a_slow_down_or_the_death_stop()
    {
        using var level = AtScore(70);
        level.Contact(level.PigObject, level.Toucher("devilbullet", Tags.DevilAttack));
        Assert.Equal(37.5f, level.Controller.speed1);
        level.Host.Steps(1);
        Assert.Equal(75, level.Controller.speed1);
        level.Host.Seconds(1.01f);
        level.Host.Steps(1);
        Assert.Equal(75, level.Controller.speed1);

        level.Controller.TakeDamage(500);
        level.Host.Steps(3);
        Assert.True(level.Controller.currentHealth <= 0);
        // On the level the score steps after the pig, so its 75 overwrites the death stop's 0 at every step
        // and a pushed stick still moves the dying pig at 75.
        Assert.Equal(75, level.Controller.speed1);
        TestLevel.Push(level.MoveStick, 1, 0);
        var before = level.PigObject.Transform.Position;
        level.Host.Steps(1);
        // At 75 a second, not the death stop's 0 nor the base 65; the level's ground drags a little off it.
        float speed = ((level.PigObject.Transform.Position - before) with { Y = 0 }).Length() / 0.02f;
        Assert.InRange(speed, 74f, 75.01f);
    }

    // Sequences of scores, one per step, and the text colour after the last.
    [Theory]
    [InlineData("0", 1f, 1f, 1f)]
    [InlineData("15", 1f, 235f / 255f, 4f / 255f)]
    [InlineData("15,16", 1f, 235f / 255f, 4f / 255f)]
    [InlineData("15,14,1", 1f, 235f / 255f, 4f / 255f)]
    [InlineData("24,25", 0f, 1f, 0f)]
    [InlineData("25,24", 0f, 1f, 0f)]
    [InlineData("25,15", 1f, 235f / 255f, 4f / 255f)]
    [InlineData("60", 1f, 0f, 1f)]
    [InlineData("60,59", 0f, 1f, 0f)]
    [InlineData("60,24", 1f, 0f, 1f)]
    [InlineData("60,30", 0f, 1f, 0f)]
    [InlineData("120", 1f, 0f, 0f)]
    [InlineData("120,121", 1f, 0f, 1f)]
    [InlineData("60,0", 1f, 1f, 1f)]
    public void Text_colour_is_sticky_between_its_marks(string scores, float r, float g, float b)
    {
        using var level = Level();
        level.ScoreText.color = Color.Blue;
        level.Scores.time = 1e6f;
        foreach (var s in scores.Split(','))
        {
            level.Scores.score = int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            level.Host.Steps(1);
        }
        Assert.Equal(new Color(r, g, b, 1), level.ScoreText.color);
    }

    [Fact]
    public void Score_24_and_a_one_point_kill_turns_green_at_the_next_step()
    {
        using var level = AtScore(24);
        Assert.NotEqual(Color.Green, level.ScoreText.color);
        level.Scores.score += 1;
        level.Host.Steps(1);
        Assert.Equal(Color.Green, level.ScoreText.color);
    }

    [Fact]
    public void Missing_gun_object_stops_the_ladder_at_its_row_and_the_score_is_not_saved()
    {
        using var level = Level();
        level.Scores.time = 1e6f;
        level.Host.Steps(1); // started, at score 0: below the first row
        level.Scores.smg = null;
        int uziDamage = Gun(level, s => s.uzigun).damage, maxHealth = level.Controller.maxHealth;
        level.Scores.score = 300;
        level.Scores.time = 1e6f;
        level.Host.Steps(1);
        Assert.Equal(0.45f, Gun(level, s => s.doublebarrel).delayInSeconds);   // row 9, above the gap
        Assert.Equal(uziDamage, Gun(level, s => s.uzigun).damage);            // row 11, below it: as built
        Assert.NotEqual(15, uziDamage);                                        // (which row 11 would have changed)
        Assert.Equal(maxHealth, level.Controller.maxHealth);
        Assert.Equal(0, level.Game.Prefs.GetInt("score"));   // the step before's, not 300
        Assert.True(level.Game.Log.Contains("Scores.smg"));
    }

    [Fact]
    public void Leaderboard_is_initialised_on_start_and_the_handler_logs_once_and_unsubscribes()
    {
        using var level = Level();
        var board = level.Game.NeedService<ILeaderboard>();
        level.Host.Frames(2);
        Assert.True(board.IsInitialized);
        Assert.Single(level.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Initialized");
        // A second initialisation reports again, but nobody listens any more.
        board.Initialize(false, true, true);
        level.Host.Frames(2);
        Assert.Single(level.Game.Log.Entries, e => e.Message == "Initialized");
    }

    [Fact]
    public void SaveScoreToLeaderboard_submits_the_saved_score_not_the_live_one()
    {
        using var level = Level();
        level.Host.Frames(1);
        level.Game.CheckedPrefs.SetInt("score", 77);
        level.Scores.score = 5;
        level.Scores.SaveScoreToLeaderboard();
        Assert.Equal(77, Assert.Single(level.Game.NeedService<ILeaderboard>().Top));
    }
}
