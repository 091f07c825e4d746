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

    [Theory]
    [InlineData(75)]
    [InlineData(100)]
    public void The_assist_label_and_the_sound_cues_hide_nothing(int scale)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        var g = host.Game;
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
}
