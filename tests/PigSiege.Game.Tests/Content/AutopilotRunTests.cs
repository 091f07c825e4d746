using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Content;

/// <summary>The level played by the autopilot: nothing fails, and nothing piles up.</summary>
public class AutopilotRunTests
{
    [Fact]
    public void Two_minutes_of_play_log_no_failure_score_kills_and_keep_the_object_count_bounded()
    {
        using var host = new HeadlessHost(new Game(new GameOptions { Seed = 7 }));
        host.BeforeFrame = Autopilot.Create();
        var report = RunReport.Attach(host.Game);
        GameContent.Start(host.Game, 1);
        host.Seconds(120);

        Assert.Equal(0, host.Game.ExceptionCount);
        Assert.DoesNotContain(host.Game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(report.ZombieKills >= 10, report.Summary());
        Assert.True(report.Waves >= 2, report.Summary());
        for (int wave = 1; wave <= report.Waves; wave++)
            Assert.Single(host.Game.Log.Entries, e => e.Message.StartsWith($"wave {wave} starts", StringComparison.Ordinal));
        Assert.True(report.FinalScore > 0, report.Summary());
        Assert.Equal(report.FinalScore, host.Game.Prefs.GetInt("score"));
        // Bullets, effects and splats come and go; what stays is the level with its HUD and slot row,
        // about one figure per live zombie or devil, and the pickups and money boxes lying about.
        int enemies = host.Game.CountWithTag(Tags.Enemy) + host.Game.CountWithTag(Tags.Devil);
        Assert.True(host.Game.ObjectCount < 300 + enemies * 40, $"{host.Game.ObjectCount} objects for {enemies} enemies");
        Assert.InRange(host.Game.CountWithTag(Tags.Blood), 0, 15);
        Assert.InRange(host.Game.CountWithTag(Tags.Bullet), 0, 30);
    }
}
