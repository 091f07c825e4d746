/*
 * Fills the menu scene in one Build call: camera, sun, a pig standing on a ground plane, and a
 * canvas with the title and two buttons. Nothing runs here per frame; after Build, control comes
 * back through the button listeners, which load the level or quit the game.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>The main menu, "Scenes/Game Menu": for now a title with play and quit.</summary>
public static class MenuScene
{
    public static void Build(Game game)
    {
        // Set outright, so the menu runs at normal speed whatever scale the clock held before.
        game.Time.Scale = 1;
        var cam = game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 8, -24);
        cam.Transform.EulerAngles = new Vector3(12, 0, 0);
        cam.Add<Camera>(c => c.background = new Color(0.98f, 0.8f, 0.55f));
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45, 30, 0);
        sun.Add<Light>(l => l.kind = LightKind.Directional);

        var display = game.CreateObject(Names.MainCharacter);
        // The model faces +z and the camera looks along +z from z = -24, so 180 would turn the pig
        // straight to the viewer; 200 shows it slightly from the side.
        display.Transform.EulerAngles = new Vector3(0, 200, 0);
        Models.Pig(game, display, "pig", Models.PigPink);
        var ground = game.CreateObject("Ground");
        ground.Add<MeshRenderer>(r => { r.shape = Shape.Plane; r.albedo = new Color(0.45f, 0.7f, 0.35f); r.scale = new Vector3(80, 1, 80); });

        var canvas = UiKit.Canvas(game, "MenuCanvas");
        UiKit.Label(game, canvas, "Title", new(0.5f, 1), new(0, -40), new(900, 120), "PIG<color=#C0392B>SIEGE</color>", 96, new Color(0.3f, 0.15f, 0.2f));
        UiKit.Label(game, canvas, "Tagline", new(0.5f, 1), new(0, -150), new(900, 40), "hold the farm against the undead", 28, new Color(0.3f, 0.15f, 0.2f, 0.8f));
        var play = UiKit.Button(game, canvas, "PlayButton", new(0.5f, 0), new(-180, 70), new(320, 80), "PLAY", new Color(0.25f, 0.6f, 0.3f), 36);
        play.onClick.AddListener(() => game.Scenes.Load(SceneNames.LevelPath));
        var quit = UiKit.Button(game, canvas, "QuitButton", new(0.5f, 0), new(180, 70), new(320, 80), "QUIT", new Color(0.55f, 0.25f, 0.25f), 36);
        quit.onClick.AddListener(game.Quit);
    }
}
