using PigSiege.Engine;

namespace PigSiege.Desktop;

/// <summary>
/// Where <c>--bot</c> gets its autopilot: a per-frame action run after input is polled and before the game's
/// frame, so it can push the same on-screen joysticks a player uses.
/// </summary>
public static class Autopilot
{
    public static Action<Game>? Create(PigSiege.Player.BotSkill skill = PigSiege.Player.BotSkill.Expert) => PigSiege.Player.PlayerLikePilot.Create(skill);
}
