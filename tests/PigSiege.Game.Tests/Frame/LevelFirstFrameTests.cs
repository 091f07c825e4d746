/*
 * Boots the game headless, lets the menu run, then loads scene 1 and checks each of its first five
 * frames for Character-tagged objects that lack a JoystickPlayerExample.
 */
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Frame;

/// <summary>From the menu into the level: in the level's first frames only the level's pig answers to "Character".</summary>
public class LevelFirstFrameTests
{
    [Fact]
    public void After_the_menu_the_levels_first_frames_find_only_the_levels_pig_as_character()
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 2 }));
        var g = host.Game;
        GameContent.Start(g, 0);
        host.Seconds(2);
        // Keeps the test from passing emptily: the menu must hold Characters that could linger
        // into the level.
        Assert.NotEmpty(g.FindAllWithTag(Tags.Character));
        g.Scenes.Load(1);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            // Offenders are collected, not asserted at once, so a failure names each one with its
            // frame.
            foreach (var c in g.FindAllWithTag(Tags.Character))
                if (c.Get<JoystickPlayerExample>() is null) seen.Add($"frame {i}: {c.Name}");
        }
        Assert.Empty(seen);
        Assert.Equal(0, g.ExceptionCount);
        Assert.DoesNotContain(g.Log.Entries, e => e.Message.Contains("JoystickPlayerExample on", StringComparison.Ordinal));
    }
}
