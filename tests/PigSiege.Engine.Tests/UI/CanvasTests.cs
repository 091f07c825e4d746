/*
 * Checks how a canvas turns anchors, pivots and sizes into screen rectangles, and what ends up in
 * the draw list. Each test builds a small tree in a headless game, sets up the window, transforms
 * or components, then reads ScreenRect or CollectDrawItems. Canvas positions count from the bottom
 * left with y up, while screen rectangles count from the top left with y down, so expected y
 * values are flipped. The screen numbers rest on a 1280 by 720 window at scale 1 unless a test
 * resizes it.
 */
using System.Numerics;
using static PigSiege.Engine.Tests.UI.UiFixture;

namespace PigSiege.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The scale lies between w / 1280 and h / 720, and the match value picks the point between
    /// them. The blend is geometric: at 1280 by 1024 the ratios are 1 and 1.4222, and a match of
    /// 0.5 gives 1.1926, where a plain average would give 1.2111.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 1f, 0.5f)]
    [InlineData(1280, 1024, 0f, 1f)]
    [InlineData(1280, 1024, 1f, 1.4222222f)]
    [InlineData(1280, 1024, 0.5f, 1.1925696f)]
    public void Scale_follows_the_window_by_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost();
        host.Game.Screen().Resize(w, h);
        var c = host.Game.CreateObject("c").Add<Canvas>(x => x.matchWidthOrHeight = match);
        Assert.Equal(expected, c.Scale, 4);
        // Size is in canvas units, so it shrinks as the scale grows: 1280 / 1.4222 is 900 units
        // across.
        Assert.Equal(w / expected, c.Size.X, 2);
    }

    [Fact]
    public void Elements_anchored_to_corners_stay_in_their_corners_at_another_window_size()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        // The expected rectangle needs the pivot in the same corner as the anchor: the right edge
        // is then at 1280 - 20 = 1260 and the left edge at 1180.
        var pause = g.CreateObject("pause", canvas).Add<UiRect>(r => r.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(80, 80)));
        Assert.Equal(new Rect(1180, 20, 80, 80), pause.ScreenRect);
        g.Screen().Resize(1920, 1080);
        // At scale 1.5 the margin of 20 becomes 30 and the side of 80 becomes 120, so x is 1920 -
        // 30 - 120 = 1770.
        Assert.Equal(new Rect(1770, 30, 120, 120), pause.ScreenRect);
    }

    [Fact]
    public void Children_are_laid_out_inside_their_parent_and_scaled_with_it()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var panel = g.CreateObject("panel", canvas).Add<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200)));
        var bar = g.CreateObject("bar", panel.Object).Add<UiRect>(r =>
        {
            // The anchors span the panel's whole top edge, so sizeDelta.X is added to the parent's
            // width: 400 - 20 = 380. With the pivot at the top centre, y = -10 puts the bar's top
            // 10 units below the panel's.
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0.5f, 1);
            r.sizeDelta = new Vector2(-20, 30);
            r.anchoredPosition = new Vector2(0, -10);
        });
        Assert.Equal(new Rect(440, 260, 400, 200), panel.ScreenRect);
        Assert.Equal(new Rect(450, 270, 380, 30), bar.ScreenRect);
        Assert.Equal(380f, bar.Width);
        // The panel shrinks about its own centre, which stays at (640, 360), and the bar's margins
        // of 10 shrink with it to 5.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(540, 310, 200, 100), panel.ScreenRect);
        Assert.Equal(new Rect(545, 315, 190, 15), bar.ScreenRect);
    }

    [Fact]
    public void The_draw_list_is_in_hierarchy_order_and_skips_hidden_elements()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var back = Element(g, canvas, "back", Vector2.Zero, new Vector2(100, 100)).Add<Image>(i => i.color = Color.Grey);
        var text = Element(g, back.Object, "label", Vector2.Zero, new Vector2(100, 20)).Add<Label>(l => l.text = "<color=red>5</color>");
        var hidden = Element(g, canvas, "hidden", Vector2.Zero, new Vector2(10, 10)).Add<Image>(i => i.Enabled = false);
        Element(g, canvas, "inactive", Vector2.Zero, new Vector2(10, 10)).Add<Image>().Object.SetActive(false);
        var front = Element(g, canvas, "front", Vector2.Zero, new Vector2(50, 50)).Add<Image>(i => i.sprite = "lock");
        var over = Canvas(g, "over");
        // The higher sortingOrder puts this canvas's elements after those of the first canvas, so
        // top is expected last.
        over.Get<Canvas>()!.sortingOrder = 5;
        var top = Element(g, over, "top", Vector2.Zero, new Vector2(5, 5)).Add<Image>();
        canvas.Get<Canvas>()!.sortingOrder = 1;
        host.Frame();
        var items = g.Ui().CollectDrawItems();
        Assert.Equal(new Component[] { back, text, front, top }, items.Select(i => i.Source));
        Assert.Equal(UiDrawKind.Text, items[1].Kind);
        Assert.Equal(Color.FromBytes(255, 0, 0), items[1].Lines![0][0].Color);
        Assert.Equal("lock", items[2].Sprite);
        // Enabling the image is enough to list it again, with no frame in between. The element on
        // the inactive object stays out, hence 5 and not 6.
        hidden.Enabled = true;
        Assert.Equal(5, g.Ui().CollectDrawItems().Count);
    }

    /// <summary>
    /// The element covers screen (0, 0) to (100, 100). The UV range is cut together with the
    /// rectangle, so the picture is cropped and not squeezed. A vertical fill from Start keeps the
    /// lower half, which is y 50 to 100 and v 0.5 to 1, since v grows downwards too. With None the
    /// fillAmount of 0.5 has no effect.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0, 0, 50, 100, 0, 0, 0.5f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 50, 0, 50, 100, 0.5f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0, 50, 100, 50, 0, 0.5f, 1, 1)]
    [InlineData(FillMethod.None, FillOrigin.Start, 0, 0, 100, 100, 0, 0, 1, 1)]
    public void A_partial_fill_draws_part_of_the_rectangle(FillMethod method, FillOrigin origin,
        float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        Element(g, canvas, "bar", new Vector2(0, 620), new Vector2(100, 100)).Add<Image>(i =>
        {
            i.fillMethod = method;
            i.fillOrigin = origin;
            i.fillAmount = 0.5f;
        });
        var item = g.Ui().CollectDrawItems().Single();
        Assert.Equal(new Rect(x, y, w, h), item.ScreenRect);
        Assert.Equal(new Vector2(u0, v0), item.UvMin);
        Assert.Equal(new Vector2(u1, v1), item.UvMax);
    }

    [Fact]
    public void A_world_canvas_gives_world_corners()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var c = g.CreateObject("bar");
        // 200 by 20 canvas units come out as 2 by 0.2 world units, centred on the object's
        // position, so x runs from 5 - 1 to 5 + 1.
        c.Add<Canvas>(x => { x.mode = CanvasMode.World; x.referenceWidth = 200; x.referenceHeight = 20; });
        c.Transform.Position = new Vector3(5, 2, 0);
        g.CreateObject("fill", c).Add<UiRect>(r => r.Stretch()).Object.Add<Image>();
        var item = g.Ui().CollectDrawItems().Single();
        Assert.True(item.InWorld);
        Assert.Equal(new Vector3(4, 1.9f, 0), item.WorldBottomLeft);
        Assert.Equal(new Vector3(6, 2.1f, 0), item.WorldTopRight);
    }

    [Fact]
    public void Health_bar_placement_from_a_viewport_point()
    {
        // The bar over a followed object: anchored position = (vx * w - w / 2, vy * h - h / 2) in the panel.
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var panel = g.CreateObject("panel", canvas).Add<UiRect>(r => r.Stretch());
        var bar = g.CreateObject("bar", panel.Object).Add<UiRect>(r => r.sizeDelta = new Vector2(100, 10));
        float vx = 0.75f, vy = 0.25f, w = panel.Width, h = panel.Height;
        // This gives (960 - 640, 180 - 360) = (320, -180) from the panel's centre. Negative y is
        // down, so on screen the bar is at (640 + 320, 360 + 180).
        bar.anchoredPosition = new Vector2(vx * w - w * 0.5f, vy * h - h * 0.5f);
        Assert.Equal(new Vector2(960, 540), bar.ScreenRect.Center);
    }
}
