using System.Numerics;
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Tests.Progression;

public class DeathSubtitleTests
{
    [Theory]
    [InlineData(HitSource.Bite, "the zombies got their bacon")]
    [InlineData(HitSource.FatBite, "a fat zombie flattened the bacon")]
    [InlineData(HitSource.FatTouch, "a fat zombie flattened the bacon")]
    [InlineData(HitSource.DevilBullet, "a devil's fireball roasted the bacon")]
    [InlineData(HitSource.Other, "the bacon is done for")]
    public void The_end_panel_says_what_dealt_the_last_blow(HitSource source, string said)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 5 });
        GameContent.Start(host.Game, 1, 1);
        host.Seconds(1);
        var pig = host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        // An earlier bite does not count: the blow that ended the run does.
        pig.TakeDamage(1, HitSource.Bite, Vector3.Zero);
        pig.TakeDamage(10000, source, Vector3.Zero);
        host.Seconds(4);
        var panel = host.Game.Need("MenuPanel");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(said, panel.FindChild("Hint")!.Need<Label>().text);
    }
}
