/*
 * Checks the scrolling backdrop: at start each layer's sprite becomes a row of copies, and as the
 * camera moves right the copies at the ends change places to keep the view covered. Rig builds a
 * camera with the background component and one layer; the tests then run frames and read the
 * positions of the layer's children. Starting and the first leapfrog fall in the same frame, so
 * RowAtStart records the row in between. The last test runs the real menu scene with its four
 * layers.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Services;

namespace PigSiege.Tests.Services;

public class BackgroundTests
{
    /// <summary>An orthographic camera at x = 0 whose view reaches x = <paramref name="halfWidth"/>, with one layer.</summary>
    private static (HeadlessHost Host, background Bg, SceneObject Layer) Rig(float halfWidth, float spriteWidth, float choke, float speed = 0)
    {
        // The host is handed to the caller, who disposes it.
        var host = new HeadlessHost();
        var g = host.Game;
        var cam = g.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        // orthographicSize is half the view's height, and half the width is that times the aspect,
        // so dividing by the aspect gives the requested reach at any screen shape.
        cam.Add<Camera>(c => { c.orthographic = true; c.orthographicSize = halfWidth / Screen.Of(g).Aspect; });
        var layer = g.CreateObject("hills");
        layer.Transform.Position = new Vector3(0, -2, 5);
        layer.Add<SpriteRenderer>(s => s.size = new Vector2(spriteWidth, 3));
        var bg = cam.Add<background>(b => { b.levels = [layer]; b.choke = choke; b.scrollSpeed = speed; });
        return (host, bg, layer);
    }

    /// <summary>Notes the row right after the background has built it, before the frame's leapfrog.</summary>
    private sealed class RowAtStart : Component
    {
        public SceneObject? layer;
        public float[] xs = [];
        /// <summary>
        /// The probe is created after the camera, so its start runs when the row already exists but
        /// has not been moved yet.
        /// </summary>
        protected override void OnStarted() => xs = Xs(layer!);
    }

    /// <summary>
    /// Positions come in child order, not sorted, so a test can also see whether the children were
    /// reordered.
    /// </summary>
    private static float[] Xs(SceneObject layer) =>
        Enumerable.Range(0, layer.ChildCount).Select(i => layer.Child(i).Transform.Position.X).ToArray();

    /// <summary>
    /// The view is 10 wide and the step is 4: ceil(10 / 4) = 3, and one more copy makes 4.
    /// </summary>
    [Fact]
    public void A_view_to_x_5_and_a_sprite_4_wide_give_four_copies_at_0_4_8_and_12()
    {
        var (host, bg, layer) = Rig(5, 4, 0);
        using var _ = host;
        var atStart = host.Game.CreateObject("probe").Add<RowAtStart>(r => r.layer = layer);
        host.Frame();
        Assert.Equal(5f, bg.screenBounds.X, 3);
        Assert.Equal([0f, 4f, 8f, 12f], atStart.xs.Select(x => MathF.Round(x, 3)).ToArray());
        // The view's left edge (-5) is past the first copy's, so the last copy moves to the front.
        Assert.Equal([-4f, 0f, 4f, 8f], Xs(layer).Select(x => MathF.Round(x, 3)).ToArray());
        host.Frame();
        // The move changes the child order along with the position: hills3, once last, is now the
        // first child. The second frame moves nothing, since the first copy reaches from -6 to -2
        // and covers the edge at -5.
        Assert.Equal(["hills3", "hills0", "hills1", "hills2"], Enumerable.Range(0, 4).Select(i => layer.Child(i).Name).ToArray());
        Assert.Null(layer.Get<SpriteRenderer>());
        // The copies take height and depth from the layer, and just x differs from one to the
        // next.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(new Vector3(4 * i - 4, -2, 5), layer.Child(i).Transform.Position));
        Assert.Null(host.Game.Find("hills(Clone)"));
    }

    [Fact]
    public void The_overlap_shortens_the_step()
    {
        var (host, _, layer) = Rig(5, 4, 1);
        using var h = host;
        var atStart = host.Game.CreateObject("probe").Add<RowAtStart>(r => r.layer = layer);
        host.Frame();
        // step 3: ceil(10 / 3) = 4, five copies.
        Assert.Equal([0f, 3f, 6f, 9f, 12f], atStart.xs.Select(x => MathF.Round(x, 3)).ToArray());
    }

    [Theory]
    [InlineData(1f / 60, 0.00559f)]
    [InlineData(1f / 30, 0.02105f)]
    public void Each_frame_the_camera_moves_by_a_share_of_the_scroll_speed_that_depends_on_the_frame_time(float dt, float share)
    {
        var (host, bg, _) = Rig(5, 4, 0, speed: 10);
        using var h = host;
        host.FrameDelta = dt;
        host.Frame();
        // The first frame includes the start, so the distance is measured over the second frame
        // alone. Doubling the frame time gives almost four times the movement (0.0559 against
        // 0.2105 units at speed 10), so the share is not proportional to time.
        float x0 = bg.Transform.Position.X;
        host.Frame();
        float moved = bg.Transform.Position.X - x0;
        Assert.Equal(share * 10, moved, 4);
        Assert.Equal(-10, bg.Transform.Position.Z);
        Assert.Equal(0, bg.Transform.Position.Y);
    }

    [Fact]
    public void Copies_leapfrog_one_per_frame_and_no_object_is_made_after_start()
    {
        // At 60 frames a second this speed moves the camera about 400 * 0.00559 = 2.2 units a
        // frame. That is less than the step of 4, so one leapfrog per frame can keep up.
        var (host, bg, layer) = Rig(5, 4, 0, speed: 400);
        using var h = host;
        host.Frames(2);
        int objects = host.Game.ObjectCount;
        for (int i = 0; i < 300; i++)
        {
            // The copies themselves are remembered, because a leapfrog changes the child order and
            // comparing by index would count copies that never moved.
            var copies = Enumerable.Range(0, layer.ChildCount).Select(layer.Child).ToArray();
            var before = copies.Select(c => c.Transform.Position.X).ToArray();
            host.Frame();
            Assert.True(copies.Where((c, k) => c.Transform.Position.X != before[k]).Count() <= 1);
        }
        Assert.Equal(objects, host.Game.ObjectCount);
        float camX = bg.Transform.Position.X;
        var xs = Xs(layer);
        Assert.True(camX > 50);
        // The row still covers the view, in order along its children.
        Assert.True(xs.Min() - 2 <= camX - 5 && xs.Max() + 2 >= camX + 5, $"cam {camX}, row {string.Join(",", xs)}");
        Assert.Equal(xs.OrderBy(x => x).ToArray(), xs);
    }

    [Fact]
    public void A_layer_without_a_sprite_ends_the_start_and_earlier_layers_keep_their_rows()
    {
        var (host, bg, layer) = Rig(5, 4, 0);
        using var h = host;
        var bare = host.Game.CreateObject("bare");
        // The list is replaced before the first frame, so the start sees the good layer first and
        // the bare one second.
        bg.levels = [layer, bare];
        host.Frames(2);
        Assert.Equal(4, layer.ChildCount);
        Assert.True(host.Game.Log.Contains("not found"));
    }

    [Fact]
    public void The_menu_scrolls_its_four_layers()
    {
        using var host = new HeadlessHost();
        GameContent.Start(host.Game);
        host.Frames(2);
        var cam = host.Game.Need("Main Camera");
        var bg = cam.Need<background>();
        Assert.Equal(4, bg.levels.Length);
        Assert.All(bg.levels, l => Assert.True(l!.ChildCount >= 2));
        float x = cam.Transform.Position.X;
        host.Seconds(2);
        Assert.True(cam.Transform.Position.X > x);
        // The pig on display rides with the camera.
        var pig = host.Game.Need(global::PigSiege.Frame.Names.MainCharacter);
        // Compared to whole units, as the precision is 0 decimals.
        Assert.Equal(cam.Transform.Position.X + global::PigSiege.Content.Menu.Stage.DisplaySpot.X, pig.Transform.Position.X, 0);
    }
}
