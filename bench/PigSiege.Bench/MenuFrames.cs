using System.Diagnostics;
using PigSiege.Desktop;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// `frames --menu`: the real menu (scrolling layers, the pig on display, the buttons) for a run of
/// frames, then the real level under the sim's load in the same window, so the two read side by side.
/// </summary>
public static class MenuFrames
{
    public static int Run(string name, Game game, DesktopWindow window, int frames, int warmup)
    {
        PigSiege.Content.GameContent.Start(game, 0);
        var menu = Measure(window, null, frames, warmup);
        int menuSprites = game.Rendering().Sprites.Count, menuItems = window.Ui.ItemCount;
        game.Scenes.Load(1);
        var load = LevelLoad.Sim(game);
        var level = Measure(window, load.Keep, frames, warmup);
        Console.WriteLine($"frames={frames} menu_sprites={menuSprites} menu_ui_items={menuItems} screen={game.Screen().Width}x{game.Screen().Height} exceptions={game.ExceptionCount}");
        Console.WriteLine(Program.Line(name, ("menu_median_ms", menu.Median), ("menu_p99_ms", menu.P99),
            ("level_median_ms", level.Median), ("level_p99_ms", level.P99), ("msaa", window.Multisampled ? "on" : "off")));
        return 0;
    }

    private static (double Median, double P99) Measure(DesktopWindow window, Action<Game>? keep, int frames, int warmup)
    {
        for (int i = 0; i < warmup; i++) window.Frame(keep);
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            window.Frame(keep);
            times[i] = window.LastFrame.Total * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return (times[frames / 2], times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)]);
    }
}
