/*
 * Exercises the step that turns the player's score into text, colour, decay, upgrades and a saved
 * preference. Tests set score and time on level.Scores, advance the PlayerLevel host by fixed
 * steps of 0.02 s, then read the gun properties, the pig, the slider or the preferences. Within
 * one step the text is written first, then the decay is taken, and the save comes last, after the
 * upgrade ladder. Values must therefore be set before the step that is meant to see them. Tests
 * that need a still score put a huge number in time so that the countdown cannot run out.
 */
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Progression;

public class ScoresTests
{
    /// <summary>A level whose score holds still (no decay) at the given value after one step.</summary>
    private static PlayerLevel AtScore(int score)
    {
        // The caller owns the returned level and has to dispose it. One step has already run, so
        // the ladder rows for this score are applied before the test's own changes.
        var level = new PlayerLevel();
        level.Scores.score = score;
        level.Scores.time = 1e6f;
        level.Host.Steps(1);
        return level;
    }

    [Fact]
    public void Score_loses_a_point_every_two_and_a_half_seconds_without_a_kill()
    {
        using var level = new PlayerLevel();
        level.Scores.score = 5;
        // 124 steps are 2.48 s, just short of the 2.5 s countdown, so no point may be lost yet.
        level.Host.Steps(124);
        Assert.Equal(5, level.Scores.score);
        for (int expected = 4; expected >= 1; expected--)
        {
            // 2.5 s is 125 steps of 0.02 s; the float countdown may need one more to cross zero.
            int steps = 0;
            // The cap of 300 steps ends the loop if the score never falls; the range check below
            // then fails instead of the test hanging. The first point needs just 1 or 2 steps
            // because 124 were already spent above.
            while (level.Scores.score > expected && steps < 300) { level.Host.Steps(1); steps++; }
            Assert.InRange(steps, expected == 4 ? 1 : 125, expected == 4 ? 2 : 126);
        }
        Assert.Equal(1, level.Scores.score);
    }

    [Fact]
    public void A_kill_restarting_the_countdown_holds_the_decay_off()
    {
        using var level = new PlayerLevel();
        level.Scores.score = 5;
        for (int i = 0; i < 10; i++)
        {
            // 100 steps are 2 s, so each restart comes half a second before the countdown would
            // end. The ten rounds cover 20 s, long enough for eight points to go without the
            // restarts.
            level.Host.Steps(100);
            level.Scores.time = Scores.DecaySeconds;
        }
        Assert.Equal(5, level.Scores.score);
    }

    [Fact]
    public void Score_never_drops_below_zero_and_the_text_turns_white_at_zero()
    {
        using var level = new PlayerLevel();
        // Blue is set first so that finding white proves the step wrote the colour.
        level.ScoreText.color = Color.Blue;
        level.Scores.score = 0;
        // 0.01 s is less than one step, so the countdown runs out at the first step, while the
        // score is already 0.
        level.Scores.time = 0.01f;
        level.Host.Steps(2);
        Assert.Equal(0, level.Scores.score);
        Assert.Equal(Color.White, level.ScoreText.color);
        Assert.Equal("0", level.ScoreText.text);
    }

    [Fact]
    public void No_decay_while_the_spawner_is_halted()
    {
        using var level = new PlayerLevel();
        level.Scores.score = 30;
        level.Spawner.max3 = true;
        // 2000 steps are 40 s, sixteen countdowns' worth. The untouched 2.5 in time shows that the
        // countdown itself stands still, so after the halt a full interval has to pass before the
        // first loss.
        level.Host.Steps(2000);
        Assert.Equal(30, level.Scores.score);
        Assert.Equal(2.5f, level.Scores.time);
        level.Spawner.max3 = false;
        // 125 steps make 2.5 s; the extra one allows for float error in the countdown.
        level.Host.Steps(126);
        Assert.Equal(29, level.Scores.score);
    }

    [Fact]
    public void Text_shows_the_score_before_the_steps_decay_and_the_score_is_saved_after_it()
    {
        using var level = new PlayerLevel();
        level.Scores.score = 10;
        // Less than a step is left on the countdown, so showing, decay and saving all happen in
        // the single step below: the text reads 10, the score falls to 9, and 9 is stored.
        level.Scores.time = 0.01f;
        level.Host.Steps(1);
        Assert.Equal("10", level.ScoreText.text);
        Assert.Equal(9, level.Scores.score);
        Assert.Equal(9, level.Game.Prefs.GetInt("score"));
        Assert.Equal(9, level.Game.CheckedPrefs.GetInt("score"));
        Assert.True(level.Game.Prefs.Count > 1);     // the checked write's digest entry beside it
    }

    // pistol delay, pistol damage, double delay, smg damage, uzi damage, rifle damage, speed1, maxHealth, slider max, smg refill
    [Theory]
    [InlineData(0, 0.45f, 10, 0.8f, 9, 8, 12, 65f, 100, 100f, 20)]
    [InlineData(7, 0.45f, 10, 0.8f, 9, 8, 12, 65f, 100, 100f, 20)]
    [InlineData(8, 0.45f, 13, 0.8f, 9, 8, 12, 65f, 100, 100f, 20)]
    [InlineData(69, 0.45f, 13, 0.8f, 9, 8, 12, 65f, 100, 100f, 20)]
    [InlineData(70, 0.45f, 13, 0.8f, 9, 8, 12, 75f, 100, 100f, 20)]
    [InlineData(100, 0.45f, 16, 0.8f, 9, 8, 12, 75f, 100, 100f, 20)]
    [InlineData(114, 0.45f, 16, 0.8f, 9, 8, 12, 75f, 100, 100f, 20)]
    [InlineData(115, 0.45f, 16, 0.45f, 9, 8, 12, 75f, 100, 100f, 20)]
    [InlineData(130, 0.45f, 16, 0.45f, 20, 8, 12, 75f, 100, 100f, 20)]
    [InlineData(140, 0.45f, 16, 0.45f, 20, 15, 12, 75f, 100, 100f, 20)]
    [InlineData(150, 0.45f, 16, 0.45f, 20, 15, 24, 75f, 100, 100f, 20)]
    [InlineData(175, 0.45f, 16, 0.45f, 20, 15, 24, 75f, 200, 200f, 20)]
    [InlineData(250, 0.45f, 16, 0.45f, 20, 15, 24, 75f, 200, 200f, 180)]
    [InlineData(380, 0.25f, 16, 0.45f, 20, 15, 24, 75f, 200, 200f, 180)]
    [InlineData(420, 0.25f, 18, 0.45f, 20, 15, 24, 75f, 200, 200f, 180)]
    [InlineData(5000, 0.25f, 18, 0.45f, 20, 15, 24, 75f, 200, 200f, 180)]
    public void Ladder_rows_apply_every_row_the_score_reaches(int score, float pistolDelay, int pistolDamage,
        float doubleDelay, int smgDamage, int uziDamage, int rifleDamage, float speed, int maxHealth, float sliderMax, int smgRefill)
    {
        using var level = new PlayerLevel();
        // The pistol delay and the slider maximum get known starting values, so a row that does
        // not reach them leaves 0.45 and 100 to compare with. Rows add up: at 115 the pistol has
        // damage 16 from the row at 100, the speed is 75 from the row at 70, and the double barrel
        // has its new delay.
        level.Props("pistol").delayInSeconds = 0.45f;
        level.HealthSlider.maxValue = 100;
        level.Scores.score = score;
        level.Scores.time = 1e6f;
        level.Host.Steps(1);

        Assert.Equal(pistolDelay, level.Props("pistol").delayInSeconds);
        Assert.Equal(pistolDamage, level.Props("pistol").damage);
        Assert.Equal(doubleDelay, level.Props("doublebarrel").delayInSeconds);
        Assert.Equal(smgDamage, level.Props("smg").damage);
        Assert.Equal(uziDamage, level.Props("uzigun").damage);
        Assert.Equal(rifleDamage, level.Props("assaultrifle").damage);
        Assert.Equal(speed, level.Pig.speed1);
        Assert.Equal(maxHealth, level.Pig.maxHealth);
        Assert.Equal(sliderMax, level.HealthSlider.maxValue);
        Assert.Equal(smgRefill, level.Props("smg").addAmmo);
        // One row at 250 raises the refills of four guns together. The smg's is in the table; the
        // other three are derived here, and the pistol's stays 20 at all the scores tested.
        bool refills = score >= 250;
        Assert.Equal(refills ? 180 : 20, level.Props("uzigun").addAmmo);
        Assert.Equal(refills ? 90 : 20, level.Props("assaultrifle").addAmmo);
        Assert.Equal(refills ? 60 : 20, level.Props("doublebarrel").addAmmo);
        Assert.Equal(20, level.Props("pistol").addAmmo);
    }

    /// <summary>
    /// Each case applies one score and then another on the same level, so what changes is what the
    /// second step rewrites. From 100 to 8, for example, the damage goes from 16 back to 13,
    /// because the row at 100 is no longer reached and the row at 8 writes again.
    /// </summary>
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
        Assert.Equal(delay, level.Props("pistol").delayInSeconds);
        Assert.Equal(damage, level.Props("pistol").damage);
    }

    [Fact]
    public void Other_writes_stay_after_the_score_falls()
    {
        using var level = AtScore(300);
        level.Pig.currentHealth = 80;
        // A score of 0 reaches no ladder row, so the values read below are the ones left by the
        // step at 300.
        level.Scores.score = 0;
        level.Host.Steps(1);
        Assert.Equal(0.45f, level.Props("doublebarrel").delayInSeconds);
        Assert.Equal(20, level.Props("smg").damage);
        Assert.Equal(15, level.Props("uzigun").damage);
        Assert.Equal(24, level.Props("assaultrifle").damage);
        Assert.Equal(180, level.Props("smg").addAmmo);
        Assert.Equal(200, level.Pig.maxHealth);
        Assert.Equal(200, level.HealthSlider.maxValue);
        Assert.Equal(80, level.Pig.currentHealth);     // the maximum rises, the health does not
        Assert.Equal(75, level.Pig.speed1);
    }

    [Fact]
    public void From_70_the_speed_is_rewritten_every_step_over_a_slow_down_or_the_death_stop()
    {
        using var level = AtScore(70);
        // The hit halves the speed from 75 to 37.5, and that lasts just until the score's next
        // step writes 75 again.
        level.Contact(level.PigObject, level.Toucher("devilbullet", Tags.DevilAttack));
        Assert.Equal(37.5f, level.Pig.speed1);
        level.Host.Steps(1);
        Assert.Equal(75, level.Pig.speed1);
        level.Host.Seconds(1.01f);
        level.Host.Steps(1);
        Assert.Equal(75, level.Pig.speed1);

        // 500 is far above the maximum health of 100 that applies at this score, so the pig is
        // dying from here on.
        level.Pig.TakeDamage(500);
        level.Host.Steps(3);
        Assert.Equal(0, level.Pig.speed1);
        // The score's step comes first in this scene, so a pushed stick still moves the dying pig at 75.
        PlayerLevel.Push(level.MoveStick, 1, 0);
        var before = level.PigObject.Transform.Position;
        level.Host.Steps(1);
        // One step at 75 covers 75 * 0.02 = 1.5 units. The speed reads 0 between steps, yet the
        // movement within the step uses the 75 written just before it, so this result depends on
        // the order of the components.
        Assert.Equal(75 * 0.02f, (level.PigObject.Transform.Position - before).Length(), 3);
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
        using var level = new PlayerLevel();
        // Blue is none of the expected colours, so a step that failed to write one would show up.
        level.ScoreText.color = Color.Blue;
        level.Scores.time = 1e6f;
        // Each score gets its own step because the colour depends on the path. After 60, a score
        // of 30 lies in the green range of 25 to 59 and turns green, while 24 lies below it and
        // keeps magenta. 15 and 120 have their colours at that exact score: 16 after 15 changes
        // nothing, but 121 after 120 goes back to magenta.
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
        using var level = new PlayerLevel();
        // The smg row at 130 is the first to use this reference, so the step breaks off there: the
        // row at 115 has been applied, those at 140 and 175 have not.
        level.Scores.smg = null;
        level.Scores.score = 300;
        level.Scores.time = 1e6f;
        level.Host.Steps(1);
        Assert.Equal(0.45f, level.Props("doublebarrel").delayInSeconds);   // row 9, above the gap
        Assert.Equal(8, level.Props("uzigun").damage);                    // row 11, below it
        Assert.Equal(100, level.Pig.maxHealth);
        // Saving comes after the ladder in the same step, so a step that breaks off stores
        // nothing.
        Assert.False(level.Game.Prefs.HasKey("score"));
        // The failure reaches the log with the name of the empty field and does not escape into
        // the test.
        Assert.True(level.Game.Log.Contains("Scores.smg"));
    }

    [Fact]
    public void Leaderboard_is_initialised_on_start_and_the_handler_logs_once_and_unsubscribes()
    {
        using var level = new PlayerLevel();
        var board = level.Game.NeedService<ILeaderboard>();
        // The frames give the component time to start the initialisation and the board time to
        // report it.
        level.Host.Frames(2);
        Assert.True(board.IsInitialized);
        Assert.Single(level.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Initialized");
        // A second initialisation reports again, but nobody listens any more.
        board.Initialize(false, true, true);
        // The same wait as before lets a second report arrive; the count stays at one because the
        // handler removed itself after the first.
        level.Host.Frames(2);
        Assert.Single(level.Game.Log.Entries, e => e.Message == "Initialized");
    }

    [Fact]
    public void SaveScoreToLeaderboard_submits_the_saved_score_not_the_live_one()
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        // Written after the first frame, and with no step before the submit: a step would save the
        // live score of 5 over the 77 and the two sources could not be told apart.
        level.Game.CheckedPrefs.SetInt("score", 77);
        level.Scores.score = 5;
        level.Scores.SaveScoreToLeaderboard();
        Assert.Equal(77, Assert.Single(level.Game.NeedService<ILeaderboard>().Top));
    }
}
