using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Player;

/// <summary>On the real level: the fence between the camera and the pig's corner is drawn see-through, and solid again once the pig leaves.</summary>
public class WallFadeTests
{
    [Fact]
    public void The_near_fence_fades_while_the_pig_is_in_its_corner_and_comes_back_after()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 1 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1.5f);
        var pig = g.NeedWithTag(Tags.Character);
        var east = g.Need("fence E").Need<WallFade>();
        var west = g.Need("fence W").Need<WallFade>();
        var eastLook = g.Need("fence E").Need<MeshRenderer>();
        Assert.False(east.InTheWay);
        Assert.Equal(1f, eastLook.color.A);

        // The near corner: the camera looks along -x from behind the pig, so the east fence is the near one.
        pig.Transform.Position = new Vector3(255, pig.Transform.Position.Y, 470);
        host.Seconds(1);
        Assert.True(east.InTheWay);
        Assert.False(west.InTheWay);
        Assert.True(eastLook.color.A < 0.3f, $"alpha {eastLook.color.A}");
        Assert.True(g.Need("fence E").Need<BoxCollider>().Enabled, "the fence still blocks");

        pig.Transform.Position = new Vector3(0, pig.Transform.Position.Y, 250);
        host.Seconds(1);
        Assert.False(east.InTheWay);
        Assert.Equal(1f, eastLook.color.A);
    }

    [Theory]
    [InlineData(0, 0, 0, 10, 0, 0, true)]
    [InlineData(0, 5, 0, 10, 5, 0, false)]
    [InlineData(-3, 0, 0, -1.5f, 0, 0, false)]
    [InlineData(0, 0, -5, 0, 0, 5, true)]
    public void A_segment_through_a_box_is_told_apart_from_one_past_it(float ax, float ay, float az, float bx, float by, float bz, bool hits)
    {
        var box = new Bounds(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        Assert.Equal(hits, WallFade.SegmentHits(box, new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
    }
}
