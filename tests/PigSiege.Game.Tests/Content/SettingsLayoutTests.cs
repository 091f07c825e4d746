/*
 * Opens the settings card by calling Click on its button, then compares the screen rectangles of
 * its controls with the card's and with one another's. The level case first loads the level and
 * opens the pause panel, where the settings button goes by another name; from that button on both
 * cases share one path. A frame is run after each click, before the next lookup or rectangle is
 * read.
 */
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Content;

/// <summary>The settings card as it is drawn, in the menu and over the pause panel.</summary>
public class SettingsLayoutTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_control_of_the_settings_card_lies_inside_it_and_clear_of_the_others(bool menu)
    {
        using var run = new MenuRun();
        var g = run.Game;
        if (!menu)
        {
            g.Scenes.Load(SceneNames.LevelPath);
            run.Host.Frames(2);
            g.Need("PauseButton").Need<Button>().Click();
            run.Host.Frame();
        }
        Assert.True(g.Need(menu ? MenuButtons.SettingsName : "PauseSettings").Need<Button>().Click());
        run.Host.Frame();
        var card = g.Need(SettingsPanel.ObjectName).FindChild("SettingsCard")!;
        var box = card.Need<UiRect>().ScreenRect;
        var controls = new List<UiControl>();
        card.GetAllInChildren(controls);
        // Guards the loops below, which would pass on an empty list without checking anything.
        Assert.True(controls.Count >= 6, $"{controls.Count} controls");

        foreach (var c in controls)
        {
            var r = c.Need<UiRect>().ScreenRect;
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.XMax <= box.XMax && r.YMax <= box.YMax, $"{c.Object.Name} {r} leaves the card {box}");
            foreach (var other in controls)
                if (other != c) Assert.False(r.Overlaps(other.Need<UiRect>().ScreenRect), $"{c.Object.Name} {r} overlaps {other.Object.Name} {other.Need<UiRect>().ScreenRect}");
        }
    }
}
