/*
 * Checks what the run tally records: waves begun and survived, seconds survived, and kills by
 * enemy kind and by gun. Run builds the level and finds the tally on its named object; the tests
 * then drive it through the spawner and the pig's health, or by reporting kills straight to
 * KillFeed with no enemy involved.
 */
using PigSiege.Content.Tuning;
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Progression;

public class RunTallyTests
{
    /// <summary>
    /// The caller owns the returned level and must dispose it, which is why each test binds it to a
    /// using variable after taking the tuple apart.
    /// </summary>
    private static (TestLevel Level, RunTally Tally) Run(bool spawnerRuns)
    {
        var level = TestLevel.OfGame(seed: 4);
        level.Spawner.Enabled = spawnerRuns;
        level.Scores.Enabled = false;
        return (level, level.Game.Need(RunTally.ObjectName).Need<RunTally>());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_wave_counts_as_survived_once_its_field_is_cleared_before_the_pig_falls(bool clearField, int survived)
    {
        var (level, tally) = Run(spawnerRuns: true);
        using var _ = level;
        // Refilling a living pig before each frame keeps it from dying during the wave; at zero
        // the hook would leave it dead.
        level.Host.BeforeFrame = g => { if (level.Controller.currentHealth > 0) level.Controller.currentHealth = 100; };
        for (int i = 0; i < 60 * 60 && !level.Spawner.nextWave; i++) level.Host.Frame();
        if (clearField)
            foreach (var tag in new[] { Tags.Enemy, Tags.Devil })
                foreach (var o in level.Game.FindAllWithTag(tag)) level.Game.Destroy(o);
        level.Host.Frames(30);
        level.Host.BeforeFrame = null;
        level.Controller.currentHealth = 0;
        // Read before another frame runs, so equality after five more seconds shows that the clock
        // stops with the pig's death.
        float alive = tally.secondsSurvived;
        level.Host.Seconds(5);
        Assert.Equal(1, tally.wavesBegun);
        Assert.Equal(survived, tally.WavesSurvived);
        Assert.Equal(alive, tally.secondsSurvived);
        Assert.InRange(alive, 10, 14);
    }

    [Fact]
    public void Kills_are_counted_by_kind_and_by_the_gun_held_and_the_top_gun_is_the_one_with_most()
    {
        var (level, tally) = Run(spawnerRuns: false);
        using var _ = level;
        level.Host.Frame();
        level.Switch(WeaponTuning.Uzi.Name);
        KillFeed.Report(level.Game, EnemyKind.Zombie);
        KillFeed.Report(level.Game, EnemyKind.FatDevil);
        level.Switch(WeaponTuning.Smg.Name);
        // Three kills with the Smg against two with the Uzi make it the top gun; the two zombies
        // come from one kill with each.
        foreach (var kind in new[] { EnemyKind.Devil, EnemyKind.FatZombie, EnemyKind.Zombie }) KillFeed.Report(level.Game, kind);
        Assert.Equal((2, 1, 1, 1), (tally.zombies, tally.fatzombies, tally.devils, tally.fatdevils));
        Assert.Equal(5, tally.Kills);
        Assert.Equal(2, tally.KillsWith(WeaponTuning.Uzi.Name));
        Assert.Equal((WeaponTuning.Smg.Name, 3), tally.TopGun);
    }

    [Fact]
    public void A_tally_that_left_with_its_level_counts_nothing_more()
    {
        var (level, tally) = Run(spawnerRuns: false);
        using var _ = level;
        level.Host.Frame();
        level.Game.Destroy(tally.Object);
        level.Host.Frame();
        KillFeed.Report(level.Game, EnemyKind.Zombie);
        Assert.Equal(0, tally.Kills);
    }
}
