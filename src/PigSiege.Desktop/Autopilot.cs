using PigSiege.Engine;

namespace PigSiege.Desktop;

/// <summary>
/// Where <c>--bot</c> gets its autopilot: a per-frame action run after input is polled and before the game's
/// frame, so it can push the same on-screen joysticks a player uses. The game project supplies the autopilot;
/// until it does, this hands back none and says so once.
/// </summary>
public static class Autopilot
{
    public static Action<Game>? Create(Game game)
    {
        game.Log.Warn("--bot: this build has no autopilot yet; the game runs without one");
        return null;
    }
}
