/*
 * Checks that the blow which took the pig's health to zero is the one named afterwards, by the end
 * panel's Hint label, by the pig's KillingBlow and by the run report's summary line. Each test
 * starts the game content in a seeded headless host, lets a second pass, then deals damage by hand
 * or waits for the enemies to do it. Where the panel is checked, a few more simulated seconds run
 * first so that the death sequence is over.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Tests.Progression;

public class DeathSubtitleTests
{
    /// <summary>
    /// FatBite and FatTouch share one sentence on the panel but keep separate words in the summary,
    /// so the rows state both expectations.
    /// </summary>
    [Theory]
    [InlineData(HitSource.Bite, "the zombies got their bacon", "bite")]
    [InlineData(HitSource.FatBite, "a fat zombie flattened the bacon", "fat_bite")]
    [InlineData(HitSource.FatTouch, "a fat zombie flattened the bacon", "fat_touch")]
    [InlineData(HitSource.DevilBullet, "a devil's fireball roasted the bacon", "devil_bullet")]
    [InlineData(HitSource.Other, "the bacon is done for", "other")]
    public void The_end_panel_says_what_dealt_the_last_blow(HitSource source, string said, string summaryWord)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 5 });
        var report = RunReport.Attach(host.Game);
        GameContent.Start(host.Game, 1, 1);
        host.Seconds(1);
        Assert.Contains(" killed_by=none ", report.Summary(), StringComparison.Ordinal);
        var pig = host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        // An earlier bite does not count: the blow that ended the run does.
        pig.TakeDamage(1, HitSource.Bite, Vector3.Zero);
        // The 1-point bite leaves the pig alive and 10000 is far more than its health, so this
        // second hit is the fatal one.
        pig.TakeDamage(10000, source, Vector3.Zero);
        host.Seconds(4);
        var panel = host.Game.Need("MenuPanel");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(said, panel.FindChild("Hint")!.Need<Label>().text);
        // A headless run's summary names the same blow, so a run to watch for it can be picked from the line.
        Assert.Equal(source, report.KilledBy);
        Assert.Contains($" killed_by={summaryWord} ", report.Summary(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(HitSource.DevilBullet, HitSource.Bite, "a devil's fireball roasted the bacon", "devil_bullet")]
    [InlineData(HitSource.Bite, HitSource.DevilBullet, "the zombies got their bacon", "bite")]
    public void Hits_on_the_fallen_pig_do_not_change_what_killed_it(HitSource killer, HitSource after, string said, string summaryWord)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 5 });
        var report = RunReport.Attach(host.Game);
        GameContent.Start(host.Game, 1, 1);
        host.Seconds(1);
        var pig = host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        // Damage equal to the current health brings it to exactly zero, which already counts as
        // death.
        pig.TakeDamage(pig.currentHealth, killer, Vector3.Zero);
        // The crowd keeps biting (or the devils shooting) through the two seconds of the death sequence.
        for (int i = 0; i < 6; i++)
        {
            // Six waits of 0.25 s make 1.5 s, so the later hits land inside the two-second
            // sequence; the 2 s after the loop carry the run past its end.
            host.Seconds(0.25f);
            pig.TakeDamage(5, after, Vector3.Zero);
        }
        host.Seconds(2);
        var panel = host.Game.Need("MenuPanel");
        Assert.True(panel.ActiveSelf);
        // LastHit has moved on to the later source, so those hits were registered; the panel and
        // the summary must be using the killing blow instead.
        Assert.Equal(after, pig.LastHit!.Value.Source);
        Assert.Equal(said, panel.FindChild("Hint")!.Need<Label>().text);
        Assert.Contains($" killed_by={summaryWord} ", report.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_pig_brought_back_has_no_killing_blow_until_it_falls_again()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 5 });
        GameContent.Start(host.Game, 1, 1);
        host.Seconds(1);
        var pig = host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        Assert.Null(pig.KillingBlow);
        int health = pig.currentHealth;
        pig.TakeDamage(health, HitSource.DevilBullet, Vector3.Zero);
        Assert.Equal(HitSource.DevilBullet, pig.KillingBlow!.Value.Source);
        // A potion taken while dying: the death did not happen.
        pig.currentHealth = health;
        // No frame runs between restoring the health and this check, so KillingBlow has to be null
        // again at once, not after an update.
        Assert.Null(pig.KillingBlow);
        pig.TakeDamage(health + 3, HitSource.FatBite, Vector3.Zero);
        Assert.Equal(HitSource.FatBite, pig.KillingBlow!.Value.Source);
    }

    [Fact]
    public void On_the_real_level_the_summary_and_the_end_panel_name_the_same_killer()
    {
        // Nobody steers: the first wave reaches the pig, and whatever hits last is what both name.
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var report = RunReport.Attach(host.Game);
        GameContent.Start(host.Game, 1, 1);
        // Moves in whole seconds, at most 120, and stops once the report has a death time; further
        // hits may follow the fatal one within that last second.
        for (int i = 0; i < 120 && report.DiedAt is null; i++) host.Seconds(1);
        Assert.NotNull(report.DiedAt);
        var pig = host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        Assert.NotNull(pig.KillingBlow);
        Assert.Equal(pig.KillingBlow!.Value.Source, report.KilledBy);
        host.Seconds(3);
        var panel = host.Game.Need("MenuPanel");
        Assert.True(panel.ActiveSelf);
        // The killer is not fixed in advance, so the expected text is derived from the report:
        // this checks agreement, while the first test pins the wording.
        Assert.Equal(DeathSubtitle.For(report.KilledBy), panel.FindChild("Hint")!.Need<Label>().text);
        Assert.Contains($" killed_by={RunReport.KillerName(report.KilledBy)} ", report.Summary(), StringComparison.Ordinal);
    }
}
