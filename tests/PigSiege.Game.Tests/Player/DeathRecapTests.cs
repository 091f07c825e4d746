using System.Text.RegularExpressions;
using PigSiege.Content;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Player;

/// <summary>On the real level: a pig left standing falls, and the end panel's recap tells what took its health.</summary>
public sealed class DeathRecapTests
{
    [Fact]
    public void The_recap_opens_on_the_end_panel_and_tallies_the_hits_of_the_last_ten_seconds()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        var game = host.Game;
        var hits = new List<PigHit>();
        double? death = null;
        host.Frames(2);
        var pig = game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        // The blow that takes the health to 0 ends the recap's ten seconds; bites on the fallen pig do not count.
        pig.Hurt += h =>
        {
            if (death is not null) return;
            hits.Add(h);
            if (pig.currentHealth - h.Damage <= 0) death = h.At;
        };
        var recap = game.FindObjectOfType<DeathRecap>()!;
        Assert.True(host.RunUntil(() => recap.endPanel!.ActiveInHierarchy, 60 * 240), "the pig did not fall");
        Assert.False(recap.IsOpen);

        PigSiege.Tests.Fixtures.Presses.Tap(host, Key.R);
        Assert.True(recap.IsOpen);
        Assert.NotNull(death);
        var expected = hits.Where(h => h.At >= death!.Value - DeathRecap.Seconds - 1e-6)
            .GroupBy(h => DeathRecap.Describe(h.Source))
            .ToDictionary(g => g.Key, g => (Count: g.Count(), Damage: g.Sum(h => h.Damage)));
        var tallied = recap.Lines.Select(l => Regex.Match(l, @"^(.+) x(\d+): -(\d+)$")).Where(m => m.Success)
            .ToDictionary(m => m.Groups[1].Value, m => (Count: int.Parse(m.Groups[2].Value), Damage: int.Parse(m.Groups[3].Value)));
        Assert.Equal(expected, tallied);
        Assert.True(tallied.Values.Sum(t => t.Damage) >= 1);

        // It plays at half speed on the frame's own time, with time stopped behind the panel.
        Assert.Equal(0, game.Time.Scale);
        host.Seconds(2);
        Assert.InRange(recap.Played, 0.9, 1.1);

        PigSiege.Tests.Fixtures.Presses.Tap(host, Key.Escape);
        Assert.False(recap.IsOpen);
    }
}
