using PigSiege.Frame;
using PigSiege.Progression;

namespace PigSiege.Content.Level;

/// <summary>The run score on "DropRate/Scores", shown on the HUD and holding the guns its ladder unlocks.</summary>
public static class RunScore
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var hud = ctx.Hud;
        var guns = ctx.Guns;
        var drop = game.CreateObject(Names.DropRate);
        var scores = game.CreateObject(Names.Scores, drop);
        scores.Add<Scores>(s =>
        {
            s.text = hud.Score;
            s.pistol = guns.Pistol;
            s.doublebarrel = guns.Shotgun;
            s.uzigun = guns.Uzi;
            s.assaultrifle = guns.AssaultRifle;
            s.smg = guns.Smg;
        });
    }
}
