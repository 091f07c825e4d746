using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Tests.Content;

/// <summary>The level played by the autopilot: nothing fails, and nothing piles up.</summary>
public class AutopilotRunTests
{
    [Fact]
    public void Two_minutes_of_play_log_no_failure_score_kills_and_keep_the_object_count_bounded()
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 7 }));
        host.BeforeFrame = Autopilot.Create();
        var report = RunReport.Attach(host.Game);
        host.Game.Prefs.SetString(PrefKeys.Difficulty, "hard");
        GameContent.Start(host.Game, 1);
        host.Frames(3);
        // The level as built, before the first spawn: its HUD, panels, map and slot row.
        int built = host.Game.ObjectCount;
        host.Seconds(120);

        Assert.Equal(0, host.Game.ExceptionCount);
        Assert.DoesNotContain(host.Game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(report.ZombieKills >= 10, report.Summary());
        Assert.True(report.Waves >= 2, report.Summary());
        for (int wave = 1; wave <= report.Waves; wave++)
            Assert.Single(host.Game.Log.Entries, e => e.Message.StartsWith($"wave {wave} starts", StringComparison.Ordinal));
        Assert.True(report.FinalScore > 0, report.Summary());
        Assert.Equal(report.FinalScore, host.Game.Prefs.GetInt("score"));
        // Pressed by the crowd, it walls itself in from the stock, through the build buttons (on HARD,
        // whose first waves are big and quick enough to press it).
        var walls = PigSiege.Building.BuildStats.Of(host.Game);
        Assert.True(walls.WallsPlaced >= 1, report.Summary());
        // Bullets, effects and splats come and go; what stays is the level as built, about one figure
        // per live zombie or devil, and the pickups and money boxes lying about.
        int enemies = host.Game.CountWithTag(Tags.Enemy) + host.Game.CountWithTag(Tags.Devil);
        Assert.True(host.Game.ObjectCount < built + 80 + enemies * 40, $"{host.Game.ObjectCount} objects for {enemies} enemies, {built} built");
        Assert.InRange(host.Game.CountWithTag(Tags.Blood), 0, 15);
        Assert.InRange(host.Game.CountWithTag(Tags.Bullet), 0, 30);
    }
}

/// <summary>The autopilot uses what the arsenal gives it, and the summary tells how the pig fared.</summary>
public class AutopilotArsenalTests
{
    [Fact]
    public void Four_minutes_of_play_take_drops_and_money_switch_guns_kill_devils_and_tally_the_damage()
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 7 }));
        host.BeforeFrame = Autopilot.Create();
        var report = RunReport.Attach(host.Game);
        GameContent.Start(host.Game, 1);
        // Four waves: ordinary zombies take ten pistol hits, so the shotgun's 25 points come in the fourth.
        host.Seconds(240);

        Assert.Equal(0, host.Game.ExceptionCount);
        var summary = report.Summary();
        Assert.True(report.DevilKills + report.FatDevilKills > 0, summary);
        Assert.True(report.DropsTaken > 0, summary);
        Assert.True(report.MoneyBoxesTaken > 0 && report.CoinsEarned >= report.MoneyBoxesTaken * 8, summary);
        Assert.True(report.CoinsEarned <= report.MoneyBoxesTaken * 24, summary);
        Assert.Equal(report.CoinsEarned, host.Game.CheckedPrefs.GetInt(PrefKeys.Money));
        // By then the score has unlocked more than the pistol: the autopilot has fired more than
        // one gun, and holds the last unlocked slot whose gun has ammunition.
        Assert.True(report.GunsFired >= 2, summary);
        Assert.True(report.MostUsedGun.Shots > 0, summary);
        var slots = host.Game.FindAll<SlotKeys>().Single().slots;
        var best = slots.Last(s => s!.can && s.Gun!.Need<GunProperties>().ammo > 0)!;
        Assert.Same(best.Gun, host.Game.NeedWithTag(Tags.Gun));
        var pig = host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        Assert.Equal(pig.DamageFrom(HitSource.Bite) + pig.DamageFrom(HitSource.FatBite) + pig.DamageFrom(HitSource.FatTouch), report.BiteDamage);
        Assert.Equal(pig.DamageFrom(HitSource.DevilBullet), report.DevilBulletDamage);
        foreach (var key in new[] { "kills_devil=", "kills_fatdevil=", "gun_most_used=", "drops_taken=", "coins_earned=", "damage_bites=", "damage_devil_bullets=" })
            Assert.Contains(key, summary);
    }
}
