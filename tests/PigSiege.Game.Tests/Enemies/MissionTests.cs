/*
 * Checks the kill mission of map 2: a counter for fat zombies and one for fat devils, their
 * labels, and what follows when both reach their targets of 30 and 25. The tests get their level
 * from Mission() and run one frame, so that start-up is over before they touch a counter. After
 * that they either write the counters directly and advance fixed steps, or report and cause deaths
 * and read the counters back. The start-up test instead changes the level before that first frame,
 * because the weapon slots are unlocked in it.
 */
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

public class MissionTests
{
    /// <summary>The game's level on the mission map, with the spawner and the run score held still.</summary>
    private static TestLevel Mission(int seed = 1)
    {
        var level = TestLevel.OfGame(seed, map: 2);
        // Switched off before any frame has run, so no wave brings enemies whose deaths would move
        // the counters a test has set.
        level.Spawner.Enabled = false;
        level.Scores.Enabled = false;
        return level;
    }

    /// <summary>
    /// The targets are 30 and 25. Red needs the exact number, completion only needs at least that
    /// many: with 31 and 25 the mission is complete, yet the zombie label stays plain because its
    /// counter was never seen at 30. With 30 and 24 the zombie label is red and nothing is
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(30, 24, false, true, false)]
    [InlineData(31, 25, true, false, true)]
    [InlineData(29, 25, false, false, true)]
    [InlineData(30, 25, true, true, true)]
    [InlineData(0, 0, false, false, false)]
    public void Counters_show_their_counts_turn_red_at_exactly_their_target_and_complete_when_both_are_met(
        int fatZombies, int fatDevils, bool complete, bool zombieRed, bool devilRed)
    {
        using var level = Mission();
        level.Host.Frame();
        level.Mission.FatZombies = fatZombies;
        level.Mission.FatDevils = fatDevils;
        level.Host.Steps(3);
        Assert.Equal(fatZombies.ToString(System.Globalization.CultureInfo.InvariantCulture), level.FatZombieText.text);
        Assert.Equal(fatDevils.ToString(System.Globalization.CultureInfo.InvariantCulture), level.FatDevilText.text);
        Assert.Equal(zombieRed, level.FatZombieText.color == Color.Red);
        Assert.Equal(devilRed, level.FatDevilText.color == Color.Red);
        Assert.Equal(complete, level.Mission.Complete);
        Assert.Equal(complete, level.Game.Log.Entries.Any(e => e.Message == MansionLevel.CompleteLine));
        Assert.Equal(complete, level.MissionPanel.ActiveSelf);
        // The stored flag reads 0 as long as the mission has not been completed, so the incomplete
        // rows also prove that nothing was written early.
        Assert.Equal(complete ? 1 : 0, level.Game.Prefs.GetInt(PrefKeys.MissionComplete));
    }

    [Fact]
    public void A_counter_that_passes_its_target_keeps_its_red_and_completion_is_logged_at_every_step_while_met()
    {
        using var level = Mission();
        level.Host.Frame();
        level.Mission.FatZombies = 30;
        level.Mission.FatDevils = 25;
        // This single step at exactly 30 and 25 is what turns both labels red; jumping straight to
        // 31 and 40 would leave them plain.
        level.Host.Steps(1);
        level.Mission.FatZombies = 31;
        level.Mission.FatDevils = 40;
        // Counted after the step above has already logged completion, so the 20 steps that follow
        // must add exactly 20 lines, one for each.
        int before = level.Game.Log.Entries.Count(e => e.Message == MansionLevel.CompleteLine);
        level.Host.Steps(20);
        Assert.Equal(Color.Red, level.FatZombieText.color);
        Assert.Equal(Color.Red, level.FatDevilText.color);
        Assert.Equal(before + 20, level.Game.Log.Entries.Count(e => e.Message == MansionLevel.CompleteLine));
        Assert.Equal("31", level.FatZombieText.text);
    }

    [Fact]
    public void The_completion_panel_shows_once_without_stopping_the_level()
    {
        using var level = Mission();
        level.Host.Frame();
        level.Mission.FatZombies = 30;
        level.Mission.FatDevils = 25;
        level.Host.Steps(1);
        Assert.True(level.MissionPanel.ActiveSelf);
        Assert.Equal(1, level.Game.Time.Scale);
        // Closing the panel by hand while the counters still meet their targets shows that later
        // steps do not open it again, although they go on finding the mission complete.
        level.MissionPanel.SetActive(false);
        level.Mission.FatZombies = 35;
        level.Host.Steps(50);
        Assert.False(level.MissionPanel.ActiveSelf);
    }

    /// <summary>
    /// Each row names the slot taken away and the slots that must still open. The order is shotgun,
    /// assault rifle, Uzi, SMG, so without the Uzi the first two open and the SMG stays shut
    /// although it is there. Null takes nothing away.
    /// </summary>
    public static TheoryData<string?, string[]> StartUps() => new()
    {
        { null, [Names.SlotShotgun, Names.SlotAssaultRifle, Names.SlotUzi, Names.SlotSmg] },
        { Names.SlotShotgun, [] },
        { Names.SlotAssaultRifle, [Names.SlotShotgun] },
        { Names.SlotUzi, [Names.SlotShotgun, Names.SlotAssaultRifle] },
        { Names.SlotSmg, [Names.SlotShotgun, Names.SlotAssaultRifle, Names.SlotUzi] },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void Start_up_unlocks_in_order_and_a_missing_slot_ends_it_there(string? missing, string[] unlocked)
    {
        using var level = Mission();
        // Must come before the first frame: start-up looks the slots up then, and an inactive one
        // counts as missing.
        if (missing is not null) level.Game.Need(missing).SetActive(false);
        level.Host.Frame();
        Assert.Equal(5, level.Slots.Count);
        // The pistol's slot is open from the start on every map.
        foreach (var (name, slot) in level.Slots)
            if (name != missing) Assert.Equal(name == WeaponSlots.PistolSlot || unlocked.Contains(name), slot.can);
        bool finished = missing is null;
        // Swapping the score image for the mission canvas and setting the wall count come after
        // the unlocking, so a missing slot leaves the score showing and the walls at map 1's
        // number.
        Assert.Equal(!finished, level.ScoreImage.ActiveSelf);
        Assert.Equal(finished, level.MissionCanvas.ActiveSelf);
        Assert.Equal(finished ? MansionLevel.Walls : BuildTuning.Map1Walls, level.WallSlot!.wallscount);
    }

    /// <summary>
    /// Ordinary zombies and devils are mixed in to show that they raise neither counter.
    /// </summary>
    public static TheoryData<EnemyKind[], int, int> Deaths() => new()
    {
        { [EnemyKind.FatZombie, EnemyKind.Zombie, EnemyKind.FatZombie], 2, 0 },
        { [EnemyKind.Devil, EnemyKind.FatDevil, EnemyKind.Zombie], 0, 1 },
        { [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Fat_zombie_and_fat_devil_deaths_raise_their_counters(EnemyKind[] deaths, int fatZombies, int fatDevils)
    {
        using var level = Mission();
        level.Host.Frame();
        foreach (var kind in deaths) KillFeed.Report(level.Game, kind);
        Assert.Equal(fatZombies, level.Mission.FatZombies);
        Assert.Equal(fatDevils, level.Mission.FatDevils);
    }

    [Fact]
    public void A_fat_zombie_killed_by_the_pistol_counts_once_even_when_hit_again_while_dying()
    {
        using var level = Mission();
        level.Host.Frame();
        var fat = level.Game.Instantiate(level.FatZombie, new System.Numerics.Vector3(20, 0, 20), System.Numerics.Quaternion.Identity);
        var ordinary = level.Game.Instantiate(level.Zombies[0], new System.Numerics.Vector3(-20, 0, 20), System.Numerics.Quaternion.Identity);
        level.Host.Frame();
        fat.Need<Zombie>().TakeDamage(1000);
        // No frame runs between the two hits, so the second one lands on a body that is already
        // dying and must not report a second death.
        fat.Need<Zombie>().TakeDamage(1000);
        ordinary.Need<Zombie>().TakeDamage(1000);
        Assert.Equal(1, level.Mission.FatZombies);
        Assert.Equal(0, level.Mission.FatDevils);
    }
}
