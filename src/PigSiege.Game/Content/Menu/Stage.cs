using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Menu;

/// <summary>The menu's camera, sun, ground and the pig on display under "maincharacter".</summary>
public static class Stage
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var cam = game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 8, -24);
        cam.Transform.EulerAngles = new Vector3(12, 0, 0);
        cam.Add<Camera>(c => c.background = new Color(0.98f, 0.8f, 0.55f));
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45, 30, 0);
        sun.Add<Light>(l => l.kind = LightKind.Directional);

        var display = game.CreateObject(Names.MainCharacter);
        display.Transform.EulerAngles = new Vector3(0, 200, 0);
        Models.Pig(game, display, "pig", Models.PigPink);
        var ground = game.CreateObject("Ground");
        ground.Add<MeshRenderer>(r => { r.shape = Shape.Plane; r.albedo = new Color(0.45f, 0.7f, 0.35f); r.scale = new Vector3(80, 1, 80); });
    }
}
