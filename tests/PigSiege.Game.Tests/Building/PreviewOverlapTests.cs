using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Building;

/// <summary>The preview wall rides on the pig's body: what it overlaps must not count as the pig's own touch.</summary>
public class PreviewOverlapTests
{
    private static HeadlessHost StartLevel()
    {
        var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 5 }));
        GameContent.Start(host.Game, 1);
        host.Frame();
        host.Game.Need(Names.Spawners).Need<PigSiege.Enemies.SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        return host;
    }

    private static readonly Vector3 FarAway = new(0, 0, -2000);

    [Fact]
    public void A_potion_under_the_preview_is_neither_drunk_nor_used_up_and_the_pig_itself_takes_it_once()
    {
        using var host = StartLevel();
        var g = host.Game;
        var pigObj = g.NeedWithTag(Tags.Character);
        var pig = pigObj.Need<JoystickPlayerExample>();
        var builder = pigObj.Need<building>();
        var cancel = g.Need(Hud.CanvasName).FindChild(PigSiege.Content.Level.BuildMode.CancelName)!.Need<Button>();
        pig.TakeDamage(60);

        builder.TaskOnClick();
        host.Frame();
        var preview = builder.Preview!;
        // A potion inside the preview's box, well above the pig's own body.
        var potionObj = g.Instantiate(Templates.Of(g).Drops.Potion, preview.Transform.Position + new Vector3(0, 12, 0), Quaternion.Identity);
        var glow = potionObj.Need<MeshRenderer>();
        for (int round = 0; round < 3; round++)
        {
            host.Frames(5);
            Assert.Equal(pig.maxHealth - 60, pig.currentHealth);
            Assert.True(glow.Enabled, "the potion is still whole");
            // Held over it again and again: cancel, build anew.
            cancel.Click();
            host.Frames(2);
            Assert.Null(builder.Preview);
            host.Frames(3);
            builder.TaskOnClick();
            host.Frame();
            Assert.NotNull(builder.Preview);
        }
        cancel.Click();
        host.Frames(2);

        // The pig walks into it: one drink, and the potion is used up.
        potionObj.Transform.Position = pigObj.Transform.Position;
        host.Frames(3);
        Assert.Equal(pig.maxHealth, pig.currentHealth);
        Assert.False(glow.Enabled);

        // Out and back in while the used potion lingers: nothing more.
        pig.TakeDamage(30);
        potionObj.Transform.Position = FarAway;
        host.Frames(3);
        potionObj.Transform.Position = pigObj.Transform.Position;
        host.Frames(3);
        Assert.Equal(pig.maxHealth - 30, pig.currentHealth);
        host.Seconds(1.5f);
        Assert.True(potionObj.IsDestroyed);
    }
}
