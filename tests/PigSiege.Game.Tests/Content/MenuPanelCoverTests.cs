using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Shop;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Content;

/// <summary>
/// A panel opened over the menu covers every menu control outside it: none of them draws over the panel
/// or takes a click meant for it (REPLAYS, made after SETTINGS, stood over the settings card and opened
/// its own panel through it).
/// </summary>
public class MenuPanelCoverTests
{
    public enum Panel { Settings, Controls, Options, Replays, Leaderboard }

    /// <summary>The shop is a card beside the menu, which stays in use while it is open: a panel opened then covers it too.</summary>
    [Theory]
    [InlineData(Panel.Settings, SettingsPanel.ObjectName, false)]
    [InlineData(Panel.Settings, SettingsPanel.ObjectName, true)]
    [InlineData(Panel.Controls, ControlsPage.ObjectName, false)]
    [InlineData(Panel.Options, OptionsPage.ObjectName, true)]
    [InlineData(Panel.Replays, ReplaysPanel.PanelName, false)]
    [InlineData(Panel.Replays, ReplaysPanel.PanelName, true)]
    [InlineData(Panel.Leaderboard, LeaderboardPanel.ObjectName, false)]
    [InlineData(Panel.Leaderboard, LeaderboardPanel.ObjectName, true)]
    public void No_menu_control_outside_an_open_panel_takes_a_click(Panel which, string panelName, bool shopOpen)
    {
        using var run = new MenuRun();
        run.PastTheHold();
        var g = run.Game;
        if (shopOpen)
        {
            run.Button(ShopPanel.ButtonName).Click();
            run.Host.Frame();
        }
        string opener = which switch
        {
            Panel.Settings or Panel.Controls or Panel.Options => MenuButtons.SettingsName,
            Panel.Replays => ReplaysPanel.ButtonName,
            _ => MenuButtons.LeaderboardName,
        };
        run.Button(opener).Click();
        run.Host.Frame();
        if (which == Panel.Controls) run.Button(ControlsPage.ButtonName).Click();
        if (which == Panel.Options) run.Button(ControlsPage.OptionsButtonName).Click();
        run.Host.Frames(2);

        var panel = g.Need(panelName);
        Assert.True(panel.ActiveInHierarchy);
        var ui = UiSystem.Of(g);
        var outside = g.FindAll<Button>().Where(b => b.Object.ActiveInHierarchy && !Within(b.Object, panel)).ToList();
        Assert.NotEmpty(outside);
        var reached = outside
            .Where(b => ui.HitTest(b.Object.Need<UiRect>().ScreenRect.Center, out _) == b)
            .Select(b => b.Object.Name).ToList();
        Assert.True(reached.Count == 0, $"over the open {panelName}: " + string.Join(", ", reached));
    }

    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Object == root) return true;
        return false;
    }
}
