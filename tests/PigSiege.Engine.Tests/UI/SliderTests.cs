/*
 * Checks the slider's value rules by setting properties and reading them back, then drives the
 * same value through layout and pointer input. The value tests need no frame, because a set value
 * can be read at once. The fill and drag tests call host.Frame() first, so that layout and input
 * reach the slider. Each test builds its own HeadlessHost, so nothing carries over between them.
 */
using System.Numerics;
using static PigSiege.Engine.Tests.UI.UiFixture;

namespace PigSiege.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// The listener is attached before a test sets the range, so a change of value caused by moving
    /// a limit lands in the list as well.
    /// </summary>
    private static Slider NewSlider(Game game, List<float> heard)
    {
        var s = game.CreateObject("s").Add<Slider>();
        s.onValueChanged.AddListener(heard.Add);
        return s;
    }

    /// <summary>
    /// The 42.5 case pins halves going up to 43; .NET's default rounding to even would give 42.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -5f, 0f)]
    [InlineData(0f, 100f, false, 42.5f, 42.5f)]
    [InlineData(0f, 100f, true, 42.5f, 43f)]
    [InlineData(0f, 100f, true, 42.4f, 42f)]
    [InlineData(10f, 0f, false, 20f, 10f)]   // minimum above maximum: kept between the two
    [InlineData(10f, 0f, false, -3f, 0f)]
    [InlineData(5f, 5f, false, 7f, 5f)]
    public void Value_is_kept_inside_the_range(float min, float max, bool whole, float set, float expected)
    {
        using var host = new HeadlessHost();
        var s = NewSlider(host.Game, new List<float>());
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Listeners_hear_changes_only()
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var s = NewSlider(host.Game, heard);
        s.maxValue = 100;
        // Traced: 30 is heard, the second 30 is no change, 500 is cut to 100 and heard, 10 is set
        // silently, and NaN is ignored, which leaves 10.
        s.value = 30;
        s.value = 30;
        s.value = 500;
        s.SetValueWithoutNotify(10);
        s.value = float.NaN;
        Assert.Equal([30f, 100f], heard);
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_down_and_tells_listeners()
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var s = NewSlider(host.Game, heard);
        s.maxValue = 200;
        s.value = 150;
        s.maxValue = 100;
        Assert.Equal(100f, s.value);
        Assert.Equal(0.5f, (s.value - 50) / 100);
        Assert.Equal([150f, 100f], heard);
    }

    [Fact]
    public void Normalized_value_maps_the_range_and_is_zero_for_an_empty_range()
    {
        using var host = new HeadlessHost();
        var s = NewSlider(host.Game, new List<float>());
        s.minValue = -20;
        s.maxValue = 100;
        s.value = 40;
        // The range is 120 long, so 40 gives (40 + 20) / 120 = 0.5, and 0.25 gives back -20 + 30 =
        // 10.
        Assert.Equal(0.5f, s.normalizedValue, 5);
        s.normalizedValue = 0.25f;
        Assert.Equal(10f, s.value, 4);
        // Both limits are now 100, so the division by the range's length has to be avoided and 0
        // is the agreed answer.
        s.minValue = 100;
        Assert.Equal(0f, s.normalizedValue);
    }

    [Fact]
    public void Fill_rect_follows_the_value()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var bar = Element(g, canvas, "bar", new Vector2(0, 0), new Vector2(400, 20));
        var fill = g.CreateObject("fill", bar).Add<UiRect>(r => r.Stretch());
        var s = bar.Add<Slider>(x => x.fillRect = fill);
        s.maxValue = 100;
        s.value = 25;
        host.Frame();
        Assert.Equal(100f, fill.Rect.Width, 3);
        // Screen rectangles count y downwards: a bar 20 high at the bottom of 720 has its top at
        // 700.
        Assert.Equal(new Rect(0, 700, 100, 20), fill.ScreenRect);
    }

    [Fact]
    public void Dragging_across_the_slider_sets_the_value_and_a_locked_slider_ignores_it()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var canvas = Canvas(g);
        var bar = Element(g, canvas, "bar", new Vector2(100, 100), new Vector2(200, 20));
        var heard = new List<float>();
        var s = bar.Add<Slider>();
        s.onValueChanged.AddListener(heard.Add);
        var input = g.Input();
        // The bar spans x 100 to 300, so 150 gives 50 / 200 = 0.25 on the default range of 0 to 1.
        input.SetPointerPosition(Px(150, 110));
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        Assert.Equal(0.25f, s.value, 4);
        input.SetPointerPosition(Px(900, 300)); // dragged far off to the right: full
        host.Frame();
        Assert.Equal(1f, s.value);
        Assert.True(s.IsDragging);
        input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
        Assert.False(s.IsDragging);
        Assert.Equal([0.25f, 1f], heard);

        // An accepted click at x 120 would set 0.1, so a value still at 1 shows it was ignored.
        s.interactable = false;
        Click(host, Px(120, 110));
        Assert.Equal(1f, s.value);
    }
}
