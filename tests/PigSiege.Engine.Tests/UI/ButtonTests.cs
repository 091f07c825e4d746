/*
 * Exercises buttons and toggles on a canvas in a headless game, mostly through simulated pointer
 * or touch input. The fixture's helpers build the elements and turn a press and release into
 * frames; tests count listener calls or record them in order. Together they pin down which element
 * receives a press, when a click counts, how listeners are called and copied, and how hover and
 * press change what is drawn.
 */
using System.Numerics;
using static PigSiege.Engine.Tests.UI.UiFixture;

namespace PigSiege.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Gives a listener a target that lives on the same object as the button, so a test can tell
    /// whether the template's or the copy's component was called.
    /// </summary>
    private sealed class Shop : Component
    {
        public int bought;
        public void Buy() => bought++;
    }

    [Fact]
    public void Press_and_release_inside_clicks_once()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var b = Button(g, Canvas(g), "play", new Vector2(100, 100), new Vector2(200, 50));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Click(host, Px(150, 120));
        Assert.Equal(1, clicks);
        // Frames without new input must not repeat the click.
        host.Frames(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The button spans x 100 to 300 and y 100 to 150. The first pair of numbers is the press, the
    /// second the release; both must fall inside, though not at the same point.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 600, 600, 0)] // dragged off before release
    [InlineData(600, 600, 150, 120, 0)] // pressed outside, released inside
    [InlineData(101, 149, 299, 101, 1)] // corners
    [InlineData(300, 120, 300, 120, 0)] // right edge is outside
    public void Clicks_need_press_and_release_inside(float dx, float dy, float ux, float uy, int expected)
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var b = Button(g, Canvas(g), "play", new Vector2(100, 100), new Vector2(200, 50));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Click(host, Px(dx, dy), Px(ux, uy));
        Assert.Equal(expected, clicks);
    }

    [Theory]
    [InlineData(true, true, "top")]
    [InlineData(true, false, "")]       // a locked button on top swallows the press
    [InlineData(false, true, "top")]
    public void The_top_most_element_takes_the_press(bool bottomInteractable, bool topInteractable, string expected)
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        // The squares span 100 to 300 and 150 to 350, so (200, 200) lies in both and (120, 120)
        // only in the bottom one.
        var bottom = Button(g, canvas, "bottom", new Vector2(100, 100), new Vector2(200, 200));
        var top = Button(g, canvas, "top", new Vector2(150, 150), new Vector2(200, 200));
        bottom.interactable = bottomInteractable;
        top.interactable = topInteractable;
        var heard = new List<string>();
        bottom.onClick.AddListener(() => heard.Add("bottom"));
        top.onClick.AddListener(() => heard.Add("top"));
        Click(host, Px(200, 200));
        // A locked top button gives an empty result rather than "bottom": the press goes to the
        // top-most element and does not fall through.
        Assert.Equal(expected, string.Join(",", heard));
        heard.Clear();
        Click(host, Px(120, 120)); // only the bottom one is there
        Assert.Equal(bottomInteractable ? "bottom" : "", string.Join(",", heard));
    }

    [Fact]
    public void Sibling_order_decides_what_is_on_top()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var a = Button(g, canvas, "a", new Vector2(100, 100), new Vector2(200, 200));
        var b = Button(g, canvas, "b", new Vector2(100, 100), new Vector2(200, 200));
        var heard = new List<string>();
        a.onClick.AddListener(() => heard.Add("a"));
        b.onClick.AddListener(() => heard.Add("b"));
        Click(host, Px(150, 150));
        // Later siblings lie on top, so b takes the first click and a, once moved last, takes the
        // second.
        a.Transform.SetAsLastSibling();
        Click(host, Px(150, 150));
        Assert.Equal(["b", "a"], heard);
    }

    [Fact]
    public void An_image_inside_a_button_passes_the_press_on_and_a_plain_image_on_top_blocks_it()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var b = Button(g, canvas, "slot", new Vector2(100, 100), new Vector2(200, 200));
        // Child positions are relative to the parent, so the icon covers 110 to 160 and (130, 130)
        // hits it. It is not a button itself, so the press goes to the button that holds it.
        Element(g, b.Object, "icon", new Vector2(10, 10), new Vector2(50, 50)).Add<Image>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Click(host, Px(130, 130));
        Assert.Equal(1, clicks);

        // A sibling of the button rather than a child, so a press on it has no button above it to
        // go to.
        var cover = Element(g, canvas, "lock", new Vector2(100, 100), new Vector2(200, 200)).Add<Image>();
        Click(host, Px(130, 130));
        Assert.Equal(1, clicks);
        cover.color = Color.Clear; // see-through, still in the way
        Click(host, Px(130, 130));
        Assert.Equal(1, clicks);
        // Only this flag takes an image out of hit testing; a clear colour does not.
        cover.raycastTarget = false;
        Click(host, Px(130, 130));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Touch_taps_click_like_the_mouse()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var b = Button(g, Canvas(g), "play", new Vector2(100, 100), new Vector2(200, 50));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        g.Input().SetTouch(3, Px(150, 120));
        // Input is taken up once per frame, so press and release each need their own frame to be
        // seen.
        host.Frame();
        Assert.True(b.IsPressed);
        g.Input().EndTouch(3);
        host.Frame();
        Assert.Equal(1, clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Code_clicks_respect_the_interactable_flag()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var b = Button(g, Canvas(g), "play", new Vector2(100, 100), new Vector2(200, 50));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Assert.True(b.Click());
        b.interactable = false;
        Assert.False(b.Click());
        // Invoking the event directly skips the interactable check that Click makes, so the count
        // is 2: the first Click and this call.
        b.onClick.Invoke();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_once_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var b = Button(g, Canvas(g), "play", new Vector2(100, 100), new Vector2(200, 50));
        int after = 0;
        b.onClick.AddListener(() => throw new MissingContentException("not found: DropRate/Scores"));
        b.onClick.AddListener(() => after++);
        Click(host, Px(150, 120));
        Click(host, Px(150, 120));
        Assert.Equal(2, after);
        // The failing listener throws on both clicks, yet its message is logged once, while the
        // listener after it runs each time.
        Assert.Equal(1, g.Log.Entries.Count(e => e.Message.Contains("not found: DropRate/Scores")));
    }

    [Fact]
    public void An_instanced_button_calls_its_own_copy_of_a_listener_inside_the_template()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var template = g.CreateTemplate("entry");
        var shop = template.Add<Shop>();
        var button = template.Add<Button>();
        // The listener is bound to the template's own Shop. Instantiating must point it at the
        // copy's Shop, or every copy would act on the template.
        button.onClick.AddListener(shop.Buy);
        var copy = g.Instantiate(template, Vector3.Zero, Quaternion.Identity, canvas);
        copy.Get<Button>()!.Click();
        Assert.Equal(1, copy.Get<Shop>()!.bought);
        Assert.Equal(0, shop.bought);
        copy.Get<Button>()!.onClick.AddListener(() => { });
        // The copy has its own listener list, so adding to it leaves the template's count at 1.
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    [Fact]
    public void Hover_and_press_tint_the_drawn_image()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var b = Button(g, Canvas(g), "play", new Vector2(100, 100), new Vector2(200, 50));
        b.Graphic!.color = Color.Green;
        var input = g.Input();
        input.SetPointerPosition(Px(150, 120));
        host.Frame();
        Assert.True(b.IsHovered);
        // The tint shows in the drawn item: green falls to 0.96 on hover and 0.78 while pressed,
        // then returns to full once the button is released and the pointer has left.
        Assert.Equal(Color.Green with { G = 0.96f }, g.Ui().CollectDrawItems().Single().Color);
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        Assert.Equal(Color.Green with { G = 0.78f }, g.Ui().CollectDrawItems().Single().Color);
        input.SetPointerButton(PointerButton.Left, false);
        input.SetPointerPosition(Px(900, 600));
        host.Frame();
        Assert.Equal(Color.Green, g.Ui().CollectDrawItems().Single().Color);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var o = Element(g, canvas, "toggle", new Vector2(100, 100), new Vector2(50, 50));
        var mark = Element(g, o, "check", Vector2.Zero, new Vector2(50, 50)).Add<Image>();
        var t = o.Add<Toggle>(x => x.graphic = mark);
        var heard = new List<bool>();
        t.onValueChanged.AddListener(heard.Add);
        Click(host, Px(120, 120));
        // A toggle starts on, so the first click turns it off. Listeners receive the new value,
        // and the check mark is enabled only while it is on.
        Assert.False(t.isOn);
        Assert.False(mark.Enabled);
        Click(host, Px(120, 120));
        Assert.Equal([false, true], heard);
        Assert.True(mark.Enabled);
    }
}
