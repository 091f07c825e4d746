/*
 * Checks that the difficulty stored in the preferences reaches each place the level run uses it.
 * The tests store a choice in the preferences of a headless game, start the level through
 * GameContent, run some frames or seconds, then compare live objects and enemy templates with the
 * base tuning times the scales of the chosen set. Because the set is picked when a run starts, the
 * preference has to be written before the start or before the scene is loaded again. Two further
 * tests cover what outlives a run: the separate leaderboard files and the choice that the menu
 * button stores.
 */
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Content;

/// <summary>The difficulty: read once as a level run starts, written into the templates, the first wave and the drop table, shown and kept apart on the board.</summary>
public class DifficultyTests
{
    /// <summary>
    /// Starts the level with the given choice and hands the running host to the caller, who
    /// disposes it. A null difficulty leaves the preference unset, which is how the tests reach the
    /// default. The two frames let the level come up before objects are looked up by name.
    /// </summary>
    private static HeadlessHost Level(string? difficulty, int seed = 5)
    {
        var host = new HeadlessHost(new GameOptions { Seed = seed });
        if (difficulty is not null) host.Game.Prefs.SetString(PrefKeys.Difficulty, difficulty);
        GameContent.Start(host.Game, 1);
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// The last three cases pin the fallback: an unset preference, a wrong case and an unknown word
    /// all play NORMAL. "HARD" failing to match "hard" shows that the stored key is compared with
    /// its case.
    /// </summary>
    [Theory]
    [InlineData("easy", "EASY")]
    [InlineData("normal", "NORMAL")]
    [InlineData("hard", "HARD")]
    [InlineData(null, "NORMAL")]
    [InlineData("HARD", "NORMAL")]
    [InlineData("impossible", "NORMAL")]
    public void The_preference_picks_the_set_the_run_plays_and_the_hud_shows_it(string? pref, string label)
    {
        using var host = Level(pref);
        var g = host.Game;
        var set = RunDifficulty.Of(g).Current;
        Assert.Equal(label, set.Label);
        Assert.Equal(label, g.Need(Hud.DifficultyLabel).Need<Label>().text);
        var t = Templates.Of(g);
        // Whole-number stats are expected as base times scale, rounded with MathF.Round, which
        // takes halves to the even number: 12.5 becomes 12 and 13.5 becomes 14. The game has to
        // round the same way or a set with a half would fail here.
        Assert.Equal((int)MathF.Round(ZombieTuning.Ordinary(0).Health * set.EnemyHealthScale), t.Zombies.Ordinary[0].Need<Zombie>().maxHealth);
        // Speed stays a fraction, so it is compared to three decimals instead of being rounded to
        // a whole number.
        Assert.Equal(ZombieTuning.Ordinary(2).Speed * set.SpeedScale, t.Zombies.Ordinary[2].Need<PathAgent>().maxSpeed, 3);
        Assert.Equal((int)MathF.Round(Zombie.Bite * set.DamageScale), t.Zombies.Ordinary[0].Need<Zombie>().biteDamage);
        Assert.Equal((int)MathF.Round(devilbullet.LowScoreDamage * set.DamageScale), t.Devils.Bullet.Need<devilbullet>().damageLow);
        Assert.Equal((int)MathF.Round(DevilTuning.Fat.Health * set.EnemyHealthScale), t.Devils.Fat.Need<EnemyAI>().maxHealth);
        Assert.Equal(set.FirstWaveSpawnCalls, g.Need(Names.Spawners).Need<SpawnEnemy>().HowManyWillSpawn);
        Assert.Equal(set.DropWeights, g.Need(Names.DropRate).Need<DropRate>().table2);
        var pig = g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        Assert.Equal((int)MathF.Round(JoystickPlayerExample.FatZombieDamage * set.DamageScale), pig.fatTouchDamage);
        Assert.Equal(set.PigHealth, pig.maxHealth);
        // Current health is checked as well as the maximum, since raising the maximum alone would
        // start the pig partly hurt.
        Assert.Equal(set.PigHealth, pig.currentHealth);
        var devil = t.Devils.Devil.Need<EnemyAI>();
        Assert.Equal(DevilTuning.Devil.ShotDelay * set.ShotDelayScale, devil.delayInSeconds, 4);
        Assert.Equal((int)MathF.Round(DevilTuning.Devil.BulletForce * set.BulletSpeedScale), devil.BulletForce);
    }

    [Fact]
    public void A_zombie_spawned_on_hard_has_the_hard_health_and_a_run_after_it_on_easy_does_not_inherit_it()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        var g = host.Game;
        g.Prefs.SetString(PrefKeys.Difficulty, "hard");
        GameContent.Start(g, 1);
        // The wait runs 1.5 seconds past the first wave delay, so that a spawned zombie exists
        // when it is looked up by tag.
        host.Seconds(DifficultyTuning.Hard.FirstWaveDelay + 1.5f);
        var zombie = g.FindWithTag(Tags.Enemy)!.Need<Zombie>();
        Assert.Equal((int)MathF.Round(ZombieTuning.Ordinary(0).Health * DifficultyTuning.Hard.EnemyHealthScale), zombie.maxHealth);

        // The choice is read when a run starts, not while it goes on.
        g.Prefs.SetString(PrefKeys.Difficulty, "easy");
        host.Seconds(1);
        Assert.Same(DifficultyTuning.Hard, RunDifficulty.Of(g).Current);

        // Loading the level scene again starts a new run in the same game, which is the moment the
        // changed preference takes effect.
        g.Scenes.Load(SceneNames.LevelPath);
        host.Frames(3);
        Assert.Same(DifficultyTuning.Easy, RunDifficulty.Of(g).Current);
        // The template is expected at base times the easy scale. Had the second run scaled the
        // template left by the hard run, the result would carry both scales multiplied together.
        Assert.Equal((int)MathF.Round(ZombieTuning.Ordinary(0).Health * DifficultyTuning.Easy.EnemyHealthScale), Templates.Of(g).Zombies.Ordinary[0].Need<Zombie>().maxHealth);
    }

    [Fact]
    public void The_first_spawn_waits_for_the_difficultys_first_wave_delay()
    {
        using var host = Level("easy");
        var g = host.Game;
        // The two checks bracket the delay: no enemy about half a second before it ends, at least
        // one about half a second after. The frames already run by the helper fit in that margin.
        host.Seconds(DifficultyTuning.Easy.FirstWaveDelay - 0.5f);
        Assert.Equal(0, g.CountWithTag(Tags.Enemy));
        host.Seconds(1);
        Assert.True(g.CountWithTag(Tags.Enemy) > 0);
    }

    [Fact]
    public void Each_difficulty_keeps_its_own_board_file()
    {
        var dir = Directory.CreateTempSubdirectory("pigsiege-boards").FullName;
        try
        {
            foreach (var (difficulty, score) in new[] { ("hard", 40), ("normal", 70), ("easy", 90) })
            {
                // All three hosts share one data folder, and each is disposed at the end of its
                // turn, before the next one opens it.
                using var host = new HeadlessHost(new GameOptions { Seed = 1, DataFolder = dir });
                host.Game.Prefs.SetString(PrefKeys.Difficulty, difficulty);
                GameContent.Start(host.Game, 1);
                host.Frames(3);
                var board = (LocalLeaderboard)host.Game.NeedService<ILeaderboard>();
                board.Submit(score);
                // The board writes its file in the background, so the test waits up to five
                // seconds for it before the host goes and the files are counted.
                board.WaitForWrites(TimeSpan.FromSeconds(5));
                // The list has to hold this one score. With a shared board, the second turn would
                // show 70 together with the 40 of the first.
                Assert.Equal([score], board.Top);
            }
            Assert.Single(Directory.GetFiles(dir, "leaderboard-*-hard.json"));
            Assert.Single(Directory.GetFiles(dir, "leaderboard-*-easy.json"));
            Assert.Equal(3, Directory.GetFiles(dir, "leaderboard-*.json").Length);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_menu_button_steps_round_the_difficulties_and_keeps_the_choice()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 1 });
        var g = host.Game;
        GameContent.Start(g, 0);
        host.Frames(2);
        var button = g.Need(PigSiege.Content.Menu.MenuButtons.DifficultyName);
        var text = button.FindChild("Text")!.Need<Label>();
        Assert.Equal("DIFFICULTY\nNORMAL", text.text);
        var seen = new List<string>();
        // Three presses close the circle from the default: normal to hard, hard to easy, easy back
        // to normal. Text and stored key are recorded after each press, so a button that changes
        // one without the other fails.
        for (int i = 0; i < 3; i++)
        {
            button.Need<Button>().onClick.Invoke();
            seen.Add(text.text);
            seen.Add(g.Prefs.GetString(PrefKeys.Difficulty));
        }
        Assert.Equal(["DIFFICULTY\nHARD", "hard", "DIFFICULTY\nEASY", "easy", "DIFFICULTY\nNORMAL", "normal"], seen);
    }
}
