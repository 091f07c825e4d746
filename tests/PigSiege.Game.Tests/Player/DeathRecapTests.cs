using System.Numerics;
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

    /// <summary>
    /// Map 1's west fence has its inner face at x = -280. The pig is put against it halfway along and the
    /// zombies and devils come to it: pushing west into the fence, it is pinned there; standing still
    /// beside it, it is not.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, false)]
    public void The_recap_names_the_fence_the_pig_is_pushed_against_while_hit(float pushX, bool pinned)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        var game = host.Game;
        host.Frames(2);
        var pig = game.NeedWithTag(Tags.Character);
        var controller = pig.Need<JoystickPlayerExample>();
        var fence = game.Find("fence W")!;
        Assert.Equal(-282f, fence.Transform.Position.X, 0.01f);
        var input = Input.Of(game);
        input.SetGamepadConnected(true);
        var push = Autopilot.ToStick(new Vector3(pushX, 0, 0));
        host.BeforeFrame = g =>
        {
            // Kept at the fence (a knock-back could carry it off): only the push and the fence decide "pinned".
            var at = pig.Transform.Position;
            if (Math.Abs(at.X - -276.4f) > 1.5f || Math.Abs(at.Z - 220) > 1.5f) pig.Transform.Position = new Vector3(-276.4f, at.Y, 220);
            input.SetGamepadStick(GamepadStick.Left, controller.currentHealth > 0 ? push : Vector2.Zero);
        };
        pig.Transform.Position = new Vector3(-276.4f, pig.Transform.Position.Y, 220);
        // A few hits end it: the first enemies to come are enough.
        controller.currentHealth = 40;
        var recap = game.FindObjectOfType<DeathRecap>()!;
        Assert.True(host.RunUntil(() => recap.endPanel!.ActiveInHierarchy, 60 * 240), "the pig did not fall");
        host.BeforeFrame = null;
        PigSiege.Tests.Fixtures.Presses.Tap(host, Key.R);
        Assert.True(recap.IsOpen);

        var line = recap.Lines.SingleOrDefault(l => l.StartsWith("pinned against ", StringComparison.Ordinal));
        int hits = recap.Lines.Select(l => Regex.Match(l, @" x(\d+): -\d+$")).Where(x => x.Success).Sum(x => int.Parse(x.Groups[1].Value));
        Assert.True(hits > 0, "no hits in the recap: " + string.Join(" | ", recap.Lines));
        if (!pinned)
        {
            Assert.Null(line);
            return;
        }
        Assert.True(line is not null, "no pinned line in: " + string.Join(" | ", recap.Lines));
        var m = Regex.Match(line, @"^pinned against (.+) for (\d+) hits?$");
        Assert.True(m.Success, line);
        Assert.Equal("fence W", m.Groups[1].Value);
        Assert.InRange(int.Parse(m.Groups[2].Value), 1, hits);
    }
}
