/*
 * Tests moving the interface focus by keyboard, gamepad and mouse, and which panel those inputs
 * belong to. Menu builds a small screen under one FocusScope, runs a frame and offers Tap and Pad,
 * which play a complete press and release. The tests use these to move about, then read the
 * focused control, the clicks or the ring from UiNavigation and the draw list. Those with a second
 * panel place it on a canvas with a higher sorting order, so that its scope takes over from the
 * menu's.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.UI;

using Input = PigSiege.Engine.Input.Input;

public class NavigationTests
{
    /// <summary>A menu of three buttons in a column (top to bottom: a, b, c) and a slider to the right of b.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Button A, B, C;
        public readonly Slider S;
        public readonly FocusScope Scope;
        public readonly List<string> Clicks = new();

        public Menu()
        {
            var g = Host.Game;
            var canvas = UiFixture.Canvas(g);
            // Focus by keyboard depends on this component; one test disables it and the keys then
            // do nothing to the menu.
            Scope = canvas.Add<FocusScope>();
            A = UiFixture.Button(g, canvas, "a", new(100, 500), new(200, 60));
            B = UiFixture.Button(g, canvas, "b", new(100, 400), new(200, 60));
            C = UiFixture.Button(g, canvas, "c", new(100, 300), new(200, 60));
            var s = UiFixture.Element(g, canvas, "s", new(500, 400), new(300, 40));
            S = s.Add<Slider>(x => { x.minValue = 0; x.maxValue = 1; x.value = 0.5f; });
            // Each button adds its own name to Clicks, so the list shows which were pressed and in
            // what order.
            foreach (var b in new[] { A, B, C }) { var n = b.Name; b.onClick.AddListener(() => Clicks.Add(n)); }
            Host.Frame();
        }

        public UiNavigation Nav => UiNavigation.Of(Host.Game);

        /// <summary>
        /// Runs one frame with the key down and one with it up. Without the second frame, tapping
        /// the same key twice would look like one long hold.
        /// </summary>
        public void Tap(Key key)
        {
            var input = Host.Game.Input();
            input.SetKey(key, true);
            Host.Frame();
            input.SetKey(key, false);
            Host.Frame();
        }

        /// <summary>
        /// Works like Tap for a gamepad button. It leaves the gamepad connected afterwards.
        /// </summary>
        public void Pad(GamepadButton button)
        {
            var input = Host.Game.Input();
            input.SetGamepadConnected(true);
            input.SetGamepadButton(button, true);
            Host.Frame();
            input.SetGamepadButton(button, false);
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With nothing focused, the first Tab or Down lands on a, so two Downs reach b. Down at c
    /// stays there rather than wrapping round. Left on the slider is taken by the slider itself, so
    /// the focus remains on s, while Up leaves it for b.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab }, "a")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "b")]
    [InlineData(new[] { Key.Down, Key.Down }, "b")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Down }, "c")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right }, "s")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Left }, "s")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Up }, "b")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Up }, "b")]
    public void Keys_move_the_focus(Key[] keys, string expected)
    {
        using var m = new Menu();
        Assert.Null(m.Nav.Focused);
        foreach (var k in keys) m.Tap(k);
        Assert.Equal(expected, m.Nav.Focused!.Name);
        Assert.True(m.Nav.ShowRing);
    }

    [Fact]
    public void Enter_space_and_the_south_button_press_the_focused_button_and_a_ring_is_drawn_around_it()
    {
        using var m = new Menu();
        m.Tap(Key.Tab);
        m.Tap(Key.Enter);
        m.Tap(Key.Down);
        m.Tap(Key.Space);
        // The focus goes a, b, c, and each control is pressed in a different way: Enter, Space and
        // then the gamepad's South button.
        m.Pad(GamepadButton.DpadDown);
        m.Pad(GamepadButton.South);
        Assert.Equal(["a", "b", "c"], m.Clicks);
        var ring = Assert.Single(m.Host.Game.Ui().CollectDrawItems(), i => i.Sprite == UiSystem.FocusRingSprite);
        var rect = m.C.Get<UiRect>()!.ScreenRect;
        // The ring has to reach beyond the button on both its left and its right side.
        Assert.True(ring.ScreenRect.X < rect.X && ring.ScreenRect.XMax > rect.XMax);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider()
    {
        using var m = new Menu();
        m.Nav.Focus(m.S);
        m.Tap(Key.Right);
        // One key press moves the slider by 0.1 on its range of 0 to 1: from 0.5 to 0.6, then
        // twice left to 0.4.
        Assert.Equal(0.6f, m.S.value, 3);
        m.Tap(Key.Left);
        m.Tap(Key.Left);
        Assert.Equal(0.4f, m.S.value, 3);
    }

    [Fact]
    public void The_stick_moves_once_per_push_and_repeats_while_held()
    {
        using var m = new Menu();
        var input = m.Host.Game.Input();
        input.SetGamepadConnected(true);
        m.Nav.Focus(m.A);
        // Pushing down moves at once from a to b. Five more frames are too short for a repeat, but
        // half a second of holding is enough to reach c.
        input.SetGamepadStick(GamepadStick.Left, new Vector2(0, -1));
        m.Host.Frame();
        Assert.Equal("b", m.Nav.Focused!.Name);
        m.Host.Frames(5);
        Assert.Equal("b", m.Nav.Focused!.Name);
        m.Host.Seconds(0.5f);
        Assert.Equal("c", m.Nav.Focused!.Name);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_a_click_moves_the_focus()
    {
        using var m = new Menu();
        m.Tap(Key.Tab);
        Assert.True(m.Nav.ShowRing);
        // The middle of button c: its corner is at (100, 300) and its size is 200 by 60.
        UiFixture.Click(m.Host, UiFixture.Px(200, 330));
        Assert.False(m.Nav.ShowRing);
        Assert.Equal("c", m.Nav.Focused!.Name);
        Assert.DoesNotContain(m.Host.Game.Ui().CollectDrawItems(), i => i.Sprite == UiSystem.FocusRingSprite);
    }

    [Fact]
    public void A_panel_with_its_own_scope_keeps_the_focus_and_takes_back()
    {
        using var m = new Menu();
        var g = m.Host.Game;
        var panel = UiFixture.Canvas(g, "panel");
        panel.Get<Canvas>()!.sortingOrder = 5;
        bool back = false;
        panel.Add<FocusScope>(s => s.back = () => back = true);
        var ok = UiFixture.Button(g, panel, "ok", new(600, 100), new(100, 50));
        m.Host.Frame();
        m.Tap(Key.Tab);
        Assert.Equal("ok", m.Nav.Focused!.Name);
        // The panel has a single control, so a second Tab comes back to it instead of passing to
        // the menu beneath.
        m.Tap(Key.Tab);
        Assert.Equal("ok", m.Nav.Focused!.Name);
        // Escape calls the back action of the panel's scope, which here only sets the flag; the
        // test hides the panel itself.
        m.Tap(Key.Escape);
        Assert.True(back);
        panel.SetActive(false);
        m.Host.Frame();
        // The keyboard was in use: the focus lands in the scope below at once, on its first control.
        Assert.Equal("a", m.Nav.Focused!.Name);
        Assert.True(m.Nav.ShowRing);
        m.Tap(Key.Tab);
        Assert.Equal("b", m.Nav.Focused!.Name);
    }

    [Fact]
    public void Closing_a_panel_gives_the_focus_back_to_the_control_that_opened_it()
    {
        using var m = new Menu();
        var g = m.Host.Game;
        var panel = UiFixture.Canvas(g, "panel");
        panel.Get<Canvas>()!.sortingOrder = 5;
        panel.Add<FocusScope>(s => s.back = () => panel.SetActive(false));
        UiFixture.Button(g, panel, "ok", new(600, 100), new(100, 50));
        // Hidden only after it has been built, so that the click on c is what opens it.
        panel.SetActive(false);
        m.C.onClick.AddListener(() => panel.SetActive(true));
        m.Host.Frame();
        m.Nav.Focus(m.C);
        m.Tap(Key.Enter);
        m.Host.Frame();
        Assert.Equal("ok", m.Nav.Focused!.Name);
        m.Tap(Key.Escape);
        m.Host.Frame();
        Assert.False(panel.ActiveSelf);
        // The focus returns to c and not to the first control, because c held it when the panel
        // opened.
        Assert.Same(m.C, m.Nav.Focused);
    }

    [Fact]
    public void Without_a_scope_keys_belong_to_play()
    {
        using var m = new Menu();
        // With no enabled scope, Tab finds nothing to focus, so Enter has nothing to press.
        m.Scope.Enabled = false;
        m.Tap(Key.Tab);
        m.Tap(Key.Enter);
        Assert.Null(m.Nav.Focused);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_skipped()
    {
        using var m = new Menu();
        m.B.interactable = false;
        m.Nav.Focus(m.A);
        // Down from a passes over b, which is next in the column but cannot be used, and stops at
        // c.
        m.Tap(Key.Down);
        Assert.Equal("c", m.Nav.Focused!.Name);
    }

    /// <summary>Opens its panel when Esc goes down, as a pause key does.</summary>
    private sealed class OpenOnEscape : Component
    {
        public SceneObject? panel;
        protected internal override void OnFrame()
        {
            // Acts only on a panel that is present and hidden, so pressing Escape while it is open
            // does nothing here and is left to the scope's back action.
            if (Input.Of(Game).GetKeyDown(Key.Escape) && panel is { ActiveSelf: false }) panel.SetActive(true);
        }
    }

    [Fact]
    public void The_key_that_opens_a_panel_does_not_close_it_in_the_same_frame()
    {
        using var m = new Menu();
        var g = m.Host.Game;
        var panel = UiFixture.Canvas(g, "panel");
        panel.Get<Canvas>()!.sortingOrder = 5;
        panel.Add<FocusScope>(s => s.back = () => panel.SetActive(false));
        UiFixture.Button(g, panel, "ok", new(600, 100), new(100, 50));
        panel.SetActive(false);
        g.CreateObject("keys").Add<OpenOnEscape>(o => o.panel = panel);
        m.Host.Frame();
        // This one press is seen by both the opener and the navigation. The newly opened scope
        // must not take it as its own back key, or the panel would close at once.
        m.Tap(Key.Escape);
        Assert.True(panel.ActiveSelf);
        // A second press finds the panel already open, so this time the back action closes it.
        m.Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);
    }
}
