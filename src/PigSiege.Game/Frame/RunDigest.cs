using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Frame;

/// <summary>
/// The fingerprint of where a run stands: every object's pose, every body's motion, the random state,
/// the scores, the saved score and the pig's and the zombies' health. The same seed and input must
/// give the same digest in any process.
/// </summary>
public static class RunDigest
{
    public static string Of(Game game)
    {
        using var d = new StateDigest();
        d.AddGame(game);
        foreach (var s in game.FindAll<Scores>()) d.Add(s.Object.Id).Add(s.score).Add(s.time);
        d.Add(game.Prefs.GetInt(PrefKeys.Score));
        foreach (var p in game.FindAll<JoystickPlayerExample>()) d.Add(p.Object.Id).Add(p.currentHealth).Add(p.money).Add(p.grounded);
        foreach (var z in game.FindAll<Zombie>()) d.Add(z.Object.Id).Add(z.currentHealth).Add(z.alive);
        return d.Hex();
    }
}
