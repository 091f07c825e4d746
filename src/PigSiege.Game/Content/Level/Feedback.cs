using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content.Level;

/// <summary>
/// The feedback a player expects, all presentation: a kill's flash and score pop, the gun's kick and
/// the shotgun's shake of the view, the heartbeat and edge glow at low health. Components on objects
/// that already exist, drawing through the immediate interface or the renderer's view offset: they add
/// no object to the world and change nothing the simulation computes.
/// </summary>
public static class Feedback
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var canvas = ctx.Hud.Canvas;
        canvas.Add<KillFeedback>();
        var thump = canvas.Add<SoundSource>(s => { s.clip = Sounds.Hit; s.volume = 0.55f; s.pitch = 0.45f; });
        var pig = ctx.Pig.Object;
        canvas.Add<LowHealthPulse>(p => { p.pig = pig.Get<JoystickPlayerExample>(); p.thump = thump; });
        var shake = game.NeedWithTag(Tags.MainCamera).Add<ViewShake>();
        pig.Add<GunKick>(k => k.shake = shake);
    }
}
