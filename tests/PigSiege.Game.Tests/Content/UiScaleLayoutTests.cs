using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Controls;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Content;

/// <summary>
/// The layout check at every UI scale, on a small and a large wide window and a squarer one, where a
/// larger scale has room to grow: menu, settings, their pages, the HUD and the pause panel.
/// </summary>
public class UiScaleLayoutTests
{
    public static TheoryData<int, int, int> Steps()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var scale in ControlSettings.UiScales)
            foreach (var (w, h) in new[] { (1280, 720), (3840, 2160), (1920, 1440) })
                data.Add(scale, w, h);
        return data;
    }

    private static void Scale(Game g, int percent)
    {
        var s = ControlSettings.Load(g);
        s.UiScale = percent;
        s.Store(g);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Nothing_of_the_menu_and_its_settings_pages_hides_another(int scale, int width, int height)
    {
        using var run = new MenuRun(before: g => { Screen.Of(g).Resize(width, height); Scale(g, scale); });
        run.PastTheHold();
        Assert.Equal(scale / 100f, UiSystem.Of(run.Game).UserScale);
        // Every step draws the menu at that share of its size at 100%, however little room that leaves.
        var canvas = run.Game.Need("MenuCanvas").Need<Canvas>();
        float laidOut = MathF.Sqrt(width / 1280f * (height / 720f));
        Assert.Equal(laidOut * scale / 100f, canvas.Scale, 3);
        var found = new List<string>();
        void Check(string where) => found.AddRange(ScreenInk.Collisions(run.Game).Select(c => where + ": " + c));
        Check("menu");
        run.Button(MenuButtons.SettingsName).Click();
        run.Host.Frame();
        Check("settings");
        run.Button(ControlsPage.ButtonName).Click();
        run.Host.Frame();
        Check("controls");
        Tap(run.Host, Key.Escape);
        run.Button(ControlsPage.OptionsButtonName).Click();
        run.Host.Frame();
        Check("options");
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Nothing_of_the_hud_and_the_pause_panel_hides_another(int scale, int width, int height)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        var g = host.Game;
        Screen.Of(g).Resize(width, height);
        Scale(g, scale);
        GameContent.Start(g, 1);
        host.Seconds(1);
        var hud = g.Need(global::PigSiege.Content.Level.Hud.CanvasName).Need<Canvas>();
        float laidOut = MathF.Sqrt(width / 1280f * (height / 720f));
        Assert.Equal(laidOut * scale / 100f, hud.Scale, 3);
        Assert.Equal(scale / 100f, hud.PlayerGrowth, 3);
        var found = new List<string>();
        void Check(string where) => found.AddRange(ScreenInk.Collisions(g).Select(c => where + ": " + c));
        Check("hud");
        Tap(host, Key.Escape);
        Check("paused");
        g.Need("PauseSettings").Need<Button>().Click();
        host.Frame();
        Check("settings");
        g.Need(ControlsPage.ButtonName).Need<Button>().Click();
        host.Frame();
        Check("controls");
        // The cards keep inside the window however far the scale grows the canvas.
        foreach (var card in new[] { g.Need("SettingsCard"), g.Need(ControlsPage.ObjectName).FindChild("Card")! })
        {
            var r = card.Need<UiRect>().ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{card.Name} {r} in {width}x{height} at {scale}%");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Each control of the open page, brought into sight by giving it the focus (as the keys and the pad
    /// do): it lies inside the window, a press on its middle lands on it, and the layout check still holds.
    /// </summary>
    private static List<string> EveryControlReachable(HeadlessHost host, SceneObject page, string where)
    {
        var g = host.Game;
        var controls = new List<UiControl>();
        Collect(page, controls);
        var found = new List<string>();
        var screen = new Rect(0, 0, Screen.Of(g).Width, Screen.Of(g).Height);
        foreach (var c in controls)
        {
            UiNavigation.Of(g).Focus(c);
            host.Frame();
            host.Frame();
            var r = c.Need<UiRect>().ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > screen.Width + 0.5f || r.YMax > screen.Height + 0.5f)
                found.Add($"{where}: {c.Object.Name} {r} is out of the window with the focus on it");
            else if (UiSystem.Of(g).HitTest(r.Center, out _) != c)
                found.Add($"{where}: a press on {c.Object.Name} {r} lands on {UiSystem.Of(g).HitTest(r.Center, out _)?.Object.Name ?? "nothing"}");
            found.AddRange(ScreenInk.Collisions(g).Select(x => $"{where}, focus on {c.Object.Name}: {x}"));
        }
        Assert.NotEmpty(controls);
        return found;

        static void Collect(SceneObject o, List<UiControl> into)
        {
            if (!o.ActiveInHierarchy) return;
            // A panel of its own over the page is checked on its own.
            if (into.Count > 0 && o.Has<FocusScope>()) return;
            if (o.Get<UiControl>() is { interactable: true } c && c is Button or Toggle or Slider) into.Add(c);
            foreach (var child in o.Transform.Children) Collect(child.Object, into);
        }
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_control_of_the_menu_and_its_pages_can_be_brought_into_sight_and_pressed(int scale, int width, int height)
    {
        using var run = new MenuRun(before: g => { Screen.Of(g).Resize(width, height); Scale(g, scale); });
        run.PastTheHold();
        var g = run.Game;
        var found = EveryControlReachable(run.Host, g.Need("MenuCanvas"), "menu");
        run.Button(MenuButtons.SettingsName).Click();
        run.Host.Frame();
        found.AddRange(EveryControlReachable(run.Host, g.Need(SettingsPanel.ObjectName), "settings"));
        run.Button(ControlsPage.ButtonName).Click();
        run.Host.Frame();
        found.AddRange(EveryControlReachable(run.Host, g.Need(ControlsPage.ObjectName), "controls"));
        Tap(run.Host, Key.Escape);
        run.Button(ControlsPage.OptionsButtonName).Click();
        run.Host.Frame();
        found.AddRange(EveryControlReachable(run.Host, g.Need(OptionsPage.ObjectName), "options"));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// However large the scale, the menu's first view holds the title and PLAY whole, the focus starts on
    /// PLAY, and a press on PLAY's middle lands on it: nobody has to scroll to start a run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void The_first_view_of_the_menu_shows_the_title_and_play(int scale, int width, int height)
    {
        using var run = new MenuRun(before: g => { Screen.Of(g).Resize(width, height); Scale(g, scale); });
        run.PastTheHold();
        var g = run.Game;
        // The first arrow shows the ring on the scope's first control.
        Tap(run.Host, Key.Down);
        var play = g.Need(MenuButtons.PlayName);
        Assert.Equal(play.Need<Button>(), UiNavigation.Of(g).Focused);
        Assert.Equal(0, g.Need("MenuCanvas").Need<ScrollView>().scroll, 1);
        var drawn = g.Ui().CollectDrawItems().Where(i => !i.InWorld).ToList();
        foreach (var name in new[] { "Title", MenuButtons.PlayName })
        {
            var item = drawn.FirstOrDefault(i => i.Source.Object.Name == name && i.Source.Object.Transform.Parent?.Object.Name == "MenuCanvas");
            Assert.True(item.Source is not null, $"{name} is not drawn at {scale}% on {width}x{height}");
            var r = item.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} at {r} is not whole in the {width}x{height} window at {scale}%");
        }
        Assert.Equal(play.Need<Button>(), UiSystem.Of(g).HitTest(play.Need<UiRect>().ScreenRect.Center, out _));
    }

    public enum Mover { Wheel, Drag, Stick, PressOnAButton }

    /// <summary>The folded menu at 200% scrolls by the wheel, a drag away from the buttons and the right stick; a press on a button does not drag it.</summary>
    [Theory]
    [InlineData(Mover.Wheel, true)]
    [InlineData(Mover.Drag, true)]
    [InlineData(Mover.Stick, true)]
    [InlineData(Mover.PressOnAButton, false)]
    public void The_folded_menu_scrolls_by_the_wheel_a_drag_and_the_stick(Mover mover, bool moves)
    {
        using var run = new MenuRun(before: g => { Screen.Of(g).Resize(1280, 720); Scale(g, 200); });
        run.PastTheHold();
        var g = run.Game;
        var view = g.Need("MenuCanvas").Need<ScrollView>();
        Assert.True(view.Folded);
        Assert.True(view.MaxScroll > 200, $"{view.MaxScroll}");
        var play = g.Need(MenuButtons.PlayName).Need<UiRect>();
        // PLAY is in the first view; DAILY RUN, a few rows down, is what the scroll brings up.
        var daily = g.Need(MenuButtons.DailyName).Need<UiRect>();
        float before = daily.ScreenRect.Y;
        var input = Input.Of(g);
        switch (mover)
        {
            case Mover.Wheel:
                input.AddScroll(-2);
                run.Host.Frame();
                break;
            case Mover.Stick:
                input.SetGamepadConnected(true);
                input.SetGamepadStick(GamepadStick.Right, new System.Numerics.Vector2(0, 1));
                run.Host.Frames(20);
                input.SetGamepadStick(GamepadStick.Right, System.Numerics.Vector2.Zero);
                run.Host.Frame();
                break;
            default:
                // Beside the column (nothing there) or on PLAY itself, then up by 300 pixels.
                var from = mover == Mover.Drag ? new System.Numerics.Vector2(40, 600) : play.ScreenRect.Center;
                input.SetPointerPosition(from);
                input.SetPointerButton(PointerButton.Left, true);
                run.Host.Frame();
                for (int i = 1; i <= 4; i++)
                {
                    input.SetPointerPosition(from - new System.Numerics.Vector2(0, 75 * i));
                    run.Host.Frame();
                }
                input.SetPointerButton(PointerButton.Left, false);
                run.Host.Frame();
                break;
        }
        float moved = before - daily.ScreenRect.Y;
        if (!moves) Assert.Equal(0, moved, 1);
        else
        {
            Assert.True(moved > 50, $"{mover}: DAILY RUN moved {moved} px");
            // Drawn where it is pressed: a press on its middle lands on it.
            Assert.Equal(g.Need(MenuButtons.DailyName).Need<Button>(), UiSystem.Of(g).HitTest(daily.ScreenRect.Center, out _));
        }
        if (mover == Mover.Drag) Assert.Equal(300, moved, 1);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_control_of_the_pause_panel_can_be_brought_into_sight_and_pressed(int scale, int width, int height)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        var g = host.Game;
        Screen.Of(g).Resize(width, height);
        Scale(g, scale);
        GameContent.Start(g, 1);
        host.Seconds(1);
        Tap(host, Key.Escape);
        var found = EveryControlReachable(host, g.Need("PausePanel"), "paused");
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_assist_label_and_the_sound_cues_hide_nothing(int scale, int width, int height)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        var g = host.Game;
        Screen.Of(g).Resize(width, height);
        var s = ControlSettings.Load(g);
        s.UiScale = scale;
        s.OneHand = true;
        s.SoundCues = true;
        s.Store(g);
        GameContent.Start(g, 1);
        host.Seconds(1);
        Assert.NotNull(g.Find(global::PigSiege.Content.Level.PlayControls.AssistLabelName));
        var caption = g.Need(global::PigSiege.Content.Level.PlayControls.CuesName).FindChild("CueCaption")!.Need<Label>();
        caption.text = "[HEARTBEAT] LOW HEALTH";
        host.Frame();
        var found = ScreenInk.Collisions(g);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// With the touch sticks always shown, a press on each weapon slot's middle lands on that slot at every
    /// step, and a press on each stick's middle still lands on the stick.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void The_touch_sticks_leave_every_weapon_slot_to_its_press(int scale, int width, int height)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        var g = host.Game;
        Screen.Of(g).Resize(width, height);
        Scale(g, scale);
        g.Prefs.SetInt(PrefKeys.TouchSticks, 1);
        GameContent.Start(g, 1);
        host.Seconds(1);
        Assert.True(g.FindAll<PigSiege.Player.TouchSticks>().Single().Visible);
        var ui = UiSystem.Of(g);
        var found = new List<string>();
        var row = g.Need(global::PigSiege.Content.Level.WeaponSlots.RowName);
        Assert.Equal(5, row.ChildCount);
        foreach (var t in row.Transform.Children)
        {
            var slot = t.Object;
            var button = slot.Need<Button>();
            var centre = slot.Need<UiRect>().ScreenRect.Center;
            if (ui.HitTest(centre, out _) != button)
                found.Add($"a press on {slot.Name} at {centre} lands on {ui.HitTest(centre, out _)?.Object.Name ?? "nothing"}");
        }
        foreach (var name in new[] { global::PigSiege.Content.Level.HudReflow.MoveStickName, global::PigSiege.Content.Level.HudReflow.AimStickName })
        {
            var stick = g.Need(name);
            var r = stick.Need<UiRect>().ScreenRect;
            if (ui.HitTest(r.Center, out _) != stick.Need<Joystick>())
                found.Add($"a press on {name} at {r.Center} lands on {ui.HitTest(r.Center, out _)?.Object.Name ?? "nothing"}");
            if (r.X < 0 || r.Y < 0 || r.XMax > width || r.YMax > height) found.Add($"{name} {r} is out of the window");
        }
        Assert.True(found.Count == 0, $"{scale}% on {width}x{height}:\n" + string.Join("\n", found));
    }
}
