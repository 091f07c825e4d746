/*
 * Runs map 2, map 1, the menu and the end panel on headless hosts and checks the figures and texts
 * they show. Each test starts the game through GameContent, advances it by frames, steps or
 * seconds, then reads components off named objects. The checks depend on those waits, since texts,
 * spawns and panels change with game time. Where playing up to a state would take long, a test
 * writes the counters or calls TakeDamage directly.
 */
using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Maps;
using PigSiege.Content.Menu;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Content;

/// <summary>Map 2 and the run's figures on the real level, with the real pig, enemies and physics.</summary>
public class MissionMapTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. No frame has run yet, so each test
    /// chooses its own wait.
    /// </summary>
    private static HeadlessHost MapTwo(int seed = 5)
    {
        var host = new HeadlessHost(new GameOptions { Seed = seed });
        GameContent.Start(host.Game, 1, map: 2);
        return host;
    }

    [Fact]
    public void Map_2_opens_with_every_gun_six_walls_the_counters_and_the_mission_text_and_plays()
    {
        using var host = MapTwo();
        var game = host.Game;
        host.Frames(3);
        var map = game.Need(Names.Spawners).Root;
        Assert.Equal(Map2.Name + "(Clone)", map.Name);
        Assert.Equal(Map2.Level, game.Need(Names.Spawners).Need<Difficulty>().level);
        Assert.NotNull(map.FindChild("manor house")!.Get<maphealth>());
        Assert.Equal(texts.MissionText, game.Need(Mission.AnnouncementName).Need<Label>().text);
        Assert.Null(game.Find(Names.ScoreImage));
        Assert.NotNull(game.Find(Names.CanvasMission));
        // Every unlocked slot is read through an Uzi component, whichever gun it stands for; the
        // slot's name is the failure message.
        foreach (var slot in MansionLevel.Unlocks) Assert.True(game.Need(slot).Need<Uzi>().can, slot);
        Assert.Equal(MansionLevel.Walls, game.Need(Names.SlotWalls).Need<wall>().wallscount);

        host.Seconds(5);
        var pig = game.NeedWithTag(Tags.Character);
        Assert.Equal(Map2.Level, pig.Need<JoystickPlayerExample>().level);
        var start = StartPositions.ByPlayerLevel(Map2.Level)!.Value;
        Assert.Equal(start.X, pig.Transform.Position.X, 1);
        Assert.Equal(start.Z, pig.Transform.Position.Z, 1);
        // Standing on the yard, not falling through it.
        Assert.InRange(pig.Transform.Position.Y, Map2.GroundY - 1, Map2.GroundY + 1);
        Assert.True(Navigation.Of(game).IsConfigured);
        Assert.True(game.CountWithTag(Tags.Enemy) > 0, "the spawner made its first calls");

        // About eleven seconds in, the mission text must have cleared itself. The label object
        // stays, and only its text becomes empty.
        host.Seconds(6);
        Assert.Equal("", game.Need(Mission.AnnouncementName).Need<Label>().text);
        Assert.Equal(0, game.ExceptionCount);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Fat_deaths_count_on_map_2_and_completion_shows_its_panel_once_and_is_kept_while_the_level_plays_on()
    {
        using var host = MapTwo();
        var game = host.Game;
        host.Seconds(3);
        var spawner = game.Need(Names.Spawners).Need<SpawnEnemy>();
        var mission = game.FindAll<MansionLevel>().Single();
        var fatDevil = game.Instantiate(spawner.fatdevil!, new Vector3(300, Map2.GroundY + 2, 300), Quaternion.Identity);
        var fatZombie = game.Instantiate(spawner.fatzombie!, new Vector3(500, Map2.GroundY + 2, 300), Quaternion.Identity);
        host.Frame();
        // The damage is meant to kill at one blow, so one death of each kind must bring each
        // counter to exactly 1.
        fatDevil.Need<EnemyAI>().TakeDamage(100_000);
        fatZombie.Need<Zombie>().TakeDamage(100_000);
        host.Steps(1);
        Assert.Equal(1, mission.FatZombies);
        Assert.Equal(1, mission.FatDevils);
        Assert.Equal("1", game.Need(Mission.ZombieCounter).Need<Label>().text);
        // Map level 2's rule of the drop table holds here: its first entry is never drawn.
        Assert.Equal(0, game.Need(Names.DropRate).Need<DropRate>().table2[0]);

        // The counters are written directly, one at its target and the other one short, to show
        // that a single met target does not complete the mission.
        mission.FatZombies = MansionLevel.FatZombieTarget;
        mission.FatDevils = MansionLevel.FatDevilTarget - 1;
        host.Steps(2);
        Assert.Null(game.Find(Mission.CompleteName));
        mission.FatDevils = MansionLevel.FatDevilTarget;
        host.Steps(2);
        var panel = game.Need(Mission.CompleteName);
        Assert.Contains("fat zombies 30 / 30", panel.FindChild("Figures")!.Need<Label>().text, StringComparison.Ordinal);
        // The menu test below sets this same key to bring up the star, so the two must stay in
        // step.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.MissionComplete));
        // Completion does not pause the game, unlike the pig's death, which leaves the time scale
        // at 0.
        Assert.Equal(1, game.Time.Scale);
        int enemies = game.CountWithTag(Tags.Enemy) + game.CountWithTag(Tags.Devil);

        // Nothing here closes the panel; it must be gone by itself within seven seconds.
        host.Seconds(7);
        Assert.Null(game.Find(Mission.CompleteName));
        // Goes one past the target, to 31 of 30. The panel must stay away, so completion has to be
        // remembered and not merely worked out again from the counters.
        mission.FatZombies++;
        host.Seconds(1);
        Assert.Null(game.Find(Mission.CompleteName));
        // A spawn and a death can cancel out and leave the count unchanged, so the spawner's own
        // counter is accepted as proof too.
        Assert.True(game.CountWithTag(Tags.Enemy) + game.CountWithTag(Tags.Devil) != enemies || spawner.spawned > 0, "the waves go on");
        Assert.Equal(0, game.ExceptionCount);
    }

    [Fact]
    public void Map_1_keeps_its_score_and_shows_no_mission()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 5 });
        GameContent.Start(host.Game, 1);
        host.Seconds(2);
        Assert.NotNull(host.Game.Find(Names.ScoreImage));
        Assert.Null(host.Game.Find(Names.CanvasMission));
        Assert.Empty(host.Game.FindAll<MansionLevel>());
        Assert.Equal("", host.Game.Need(Mission.AnnouncementName).Need<Label>().text);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_menus_map_2_button_carries_map_2_and_shows_a_star_once_the_mission_was_completed(int completed, bool star)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        // Written before the menu starts, because the star is looked for after only three frames.
        host.Game.Prefs.SetInt(PrefKeys.MissionComplete, completed);
        GameContent.Start(host.Game, 0);
        host.Frames(3);
        var button = host.Game.Need(MenuButtons.Map2Name);
        // The button must hold the template itself, not a copy of it.
        Assert.Same(Templates.Of(host.Game).Maps.Map2, button.Need<selectmap>().buttonmap);
        Assert.Equal(star, host.Game.Find(MenuButtons.StarName) is not null);
    }

    [Fact]
    public void The_end_panel_shows_the_runs_figures_and_the_top_ten_with_this_run_marked()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 9 });
        var game = host.Game;
        GameContent.Start(game, 0);
        var board = game.NeedService<ILeaderboard>();
        // Scores are submitted from the menu, before the level is loaded, so the run joins a board
        // that already has three entries.
        foreach (var earlier in new[] { 300, 120, 5 }) board.Submit(earlier);
        game.Scenes.Load(SceneNames.LevelPath);
        // Waits three seconds past the first wave's delay, because the test needs two living
        // zombies to kill.
        host.Seconds(PigSiege.Content.Tuning.DifficultyTuning.Normal.FirstWaveDelay + 3);
        var zombies = game.FindAll<Zombie>().Where(z => z.alive).Take(2).ToList();
        Assert.Equal(2, zombies.Count);
        // No shot is fired, yet the end panel must credit both kills to the pistol.
        foreach (var z in zombies) z.TakeDamage(100_000);
        var scores = game.Need(Names.DropRateScores).Need<Scores>();
        host.Steps(2);
        // Read two steps after the kills, so their points are in, and before the pig dies; the
        // expected rows are built from it.
        int runScore = scores.score;
        game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(10_000);
        host.Seconds(3);
        Assert.Equal(0, game.Time.Scale);

        var panel = game.Need("MenuPanel");
        // Single throws when two objects under the panel share the name asked for, so these line
        // names must stay unique there.
        string Line(string name) => panel.SelfAndDescendants().Single(o => o.Name == name).Need<Label>().text;
        Assert.Equal("BEST 300", Line("Best"));
        Assert.Equal("WAVES SURVIVED 0", Line("Waves"));
        // Accepts 5 to 9 seconds. The wait above includes FirstWaveDelay, so changing that tuning
        // can move the run out of this range.
        Assert.Matches(@"^WAVE 1   SURVIVED 0:0[5-9]$", Line(RunSummaryPanel.ProgressLine));
        Assert.StartsWith("KILLS 2\nzombies 2   fat zombies 0", Line("Kills"), StringComparison.Ordinal);
        Assert.Equal("TOP GUN PISTOL (2 kills)", Line("TopGun"));
        var rows = Enumerable.Range(1, 10).Select(i => Line("Row " + i)).ToArray();
        // The run's score must differ from 300, 120 and 5, or the loop would expect the marker on
        // two rows and the last check would fail. It must also stay at or below 300 for the BEST
        // line to hold.
        var expected = new[] { 300, 120, runScore, 5 }.OrderByDescending(s => s).ToArray();
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal($"{i + 1,2}.   {expected[i]}" + (expected[i] == runScore ? RunSummary.Marker : ""), rows[i]);
        // Four scores fill the first four rows, so the fifth shows a dash. Ranks are padded to two
        // characters, hence the leading space.
        Assert.Equal(" 5.   -", rows[4]);
        Assert.Single(rows, r => r.EndsWith(RunSummary.Marker, StringComparison.Ordinal));
    }
}
