using PigSiege.Engine;

namespace PigSiege.Online;

/// <summary>
/// The menu's DAILY RUN: a game's random numbers are seeded once, when it is made, so the day's run is
/// a new game on the day's seed. The window host registers itself here; the button asks it to close
/// this game and open the level of map 1 in a new one. A host that cannot (headless) registers nothing
/// and the button only says so in the log.
/// </summary>
public sealed class DailyRun
{
    /// <summary>Set by the button; the host reads it once the game has quit.</summary>
    public bool Requested { get; private set; }

    public static void Request(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Service<DailyRun>() is not { } host)
        {
            game.Log.Once(LogLevel.Info, "daily-run", "the daily run starts from the window's menu, or with --daily");
            return;
        }
        host.Requested = true;
        game.Quit();
    }
}
