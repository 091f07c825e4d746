using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Services;
using PigSiege.Shop;

namespace PigSiege.Content.Menu;

/// <summary>
/// The menu's camera with its scrolling layers (sky, far hills, near hills, fence), the sun, and the
/// pig on display. The display hangs below the camera, inside "Background", so it stays in view while
/// the camera drifts through the layers; <see cref="MainMenu"/> pins "Background" there every frame.
/// </summary>
public static class Stage
{
    public const float ViewHalfHeight = 20f;
    public const float ScrollSpeed = 60f;
    /// <summary>
    /// The display stands where a skin coming back from the level is put (world units, at the menu's
    /// start); the camera and its layers are lifted so that spot is at the lower middle of the view.
    /// </summary>
    public static readonly Vector3 DisplaySpot = Shop.dontdestroyintestscene.DisplayPosition;
    public const float Lift = 16.4f;

    /// <summary>The layers, far to near: name, picture, colour, size, height and depth.</summary>
    public static readonly (string Name, string Sprite, Color Color, Vector2 Size, float Y, float Z, int Order)[] Layers =
    [
        ("Sky", "sky clouds", new Color(1f, 1f, 1f, 0.9f), new(90, 30), 8, 120, 0),
        ("Far hills", "hills far", new Color(0.55f, 0.68f, 0.62f), new(70, 22), -6, 110, 1),
        ("Near hills", "hills near", new Color(0.4f, 0.62f, 0.32f), new(56, 18), -12, 100, 2),
        ("Fence", "fence", new Color(0.55f, 0.36f, 0.2f), new(18, 7), -16.5f, 90, 3),
    ];

    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var cam = game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, Lift, -10);
        cam.Add<Camera>(c =>
        {
            c.orthographic = true;
            c.orthographicSize = ViewHalfHeight;
            c.nearClip = 0.1f;
            c.farClip = 200f;
            c.background = new Color(0.62f, 0.8f, 0.95f);
        });

        var layers = new SceneObject?[Layers.Length];
        for (int i = 0; i < Layers.Length; i++)
        {
            var (name, sprite, color, size, y, z, order) = Layers[i];
            var layer = game.CreateObject(name);
            layer.Transform.Position = new Vector3(0, y + Lift, z);
            layer.Add<SpriteRenderer>(s => { s.sprite = sprite; s.color = color; s.size = size; s.sortingOrder = order; });
            layers[i] = layer;
        }
        cam.Add<background>(b => { b.levels = layers; b.choke = 0.05f; b.scrollSpeed = ScrollSpeed; });

        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(35, 25, 0);
        sun.Add<Light>(l => { l.kind = LightKind.Directional; l.intensity = 1.1f; });
        game.CreateObject("Lighting").Add<SceneLighting>(l => l.ambient = new Color(0.55f, 0.55f, 0.62f));

        // "Background" sits at MainMenu's fixed local place; the anchor's scale and offset put that place
        // at the lower left of the view, and "maincharacter" undoes the anchor's and Background's scale.
        var anchor = game.CreateObject("Stage Anchor", cam);
        anchor.Transform.LocalPosition = new Vector3(-40.2f, -184.6f, 20f);
        anchor.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        var stage = game.CreateObject(Names.Background, anchor);
        stage.Transform.LocalPosition = MainMenu.BackgroundPosition;
        stage.Transform.LocalScale = MainMenu.BackgroundScale;
        var display = game.CreateObject(Names.MainCharacter, stage);
        var undo = MainMenu.BackgroundScale * 0.1f;
        display.Transform.LocalScale = new Vector3(1.6f / undo.X, 1.6f / undo.Y, 1.6f / undo.Z);
        display.Transform.Position = DisplaySpot;
        display.Transform.EulerAngles = new Vector3(0, 215, 0);
        var pig = Models.Pig(game, display, "pig", Models.PigPink);
        pig.Tag = Tags.Playerskin;
        // The menu's own pig turns by dragging, as a bought skin does.
        pig.Add<BoxCollider>(c => { c.size = new Vector3(8.4f, 7.5f, 8.4f); c.center = new Vector3(0, 3.9f, 0); });
        pig.Add<RotateCharacter>();
        display.Add<DisplayFacing>(f => f.yaw = Skins.DisplayYaw);
    }
}
