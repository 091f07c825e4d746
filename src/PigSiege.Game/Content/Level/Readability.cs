using System.Numerics;
using PigSiege.Engine;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Content.Level;

/// <summary>
/// What keeps the fight readable: the wave number under the score, the damage marker, the sticks shown
/// only to touch players (<see cref="Hud"/>, right after the HUD so panels cover them), and the pig's
/// silhouette through whatever hides it plus the wave and time on the end panel (<see cref="Pig"/>,
/// after the pig's controller).
/// </summary>
public static class Readability
{
    public const string WaveLabel = "WaveText";
    public const string SilhouetteName = "PigSilhouette";
    public static readonly Color SilhouetteColour = new(1f, 0.55f, 0.75f, 0.55f);
    public static readonly Color MarkerColour = new(1f, 0.12f, 0.08f, 0.9f);

    public static void Hud(BuildContext ctx)
    {
        var game = ctx.Game;
        var hud = ctx.Hud;
        var canvas = hud.Canvas;
        // The score plate ends at 12 + 78 = 90, so 94 leaves a gap of 4 below it.
        UiKit.Image(game, canvas, "WaveBack", UiKit.Top, new(0, -94), new(170, 38), UiKit.Panel).raycastTarget = false;
        var wave = UiKit.Label(game, canvas, WaveLabel, UiKit.Top, new(0, -94), new(170, 38), "WAVE 1", 28, Color.White);
        ctx.Progress = wave.Object.Add<RunProgress>(p => p.waveText = wave);

        var marker = UiKit.Stretched(game, canvas, "DamageMarker");
        var edges = new Image[4];
        // DamageMarker receives the strips as a plain array in the order left, right, top, bottom,
        // so keep the order when changing them.
        edges[0] = EdgeGlow(game, marker, "left", new(0, 0.5f), new(34, 720));
        edges[1] = EdgeGlow(game, marker, "right", new(1, 0.5f), new(34, 720));
        edges[2] = EdgeGlow(game, marker, "top", UiKit.Top, new(1280, 34));
        edges[3] = EdgeGlow(game, marker, "bottom", UiKit.Bottom, new(1280, 34));
        // Starts at zero alpha, so nothing shows until the alpha is raised.
        var pip = UiKit.Image(game, marker, "pip", UiKit.Centre, Vector2.Zero, new(34, 34), MarkerColour.WithAlpha(0), "circle");
        pip.raycastTarget = false;
        // The marker's pig is still unset here, because the pig does not exist yet. Pig fills it
        // in.
        ctx.DamageMarker = marker.Add<DamageMarker>(m =>
        {
            m.pip = pip.Object.Get<UiRect>();
            m.pipImage = pip;
            m.edges = edges;
            m.colour = MarkerColour;
        });

        var images = new List<Image>();
        foreach (var stick in new[] { hud.Move, hud.Aim }) stick.Object.GetAllInChildren(images);
        // The array is taken once, now. Images added to a stick later are not in it.
        canvas.Add<TouchSticks>(t => t.images = images.ToArray());
    }

    /// <summary>
    /// With a zero offset the strip sits right on its anchor edge. It starts transparent and lets
    /// presses through.
    /// </summary>
    private static Image EdgeGlow(Game game, SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var image = UiKit.Image(game, parent, name, anchor, Vector2.Zero, size, MarkerColour.WithAlpha(0));
        image.raycastTarget = false;
        return image;
    }

    public const int RingSegments = 16;
    public const float RingRadius = 6f;
    public static readonly Color RingColour = new(1f, 0.85f, 0.2f, 0.9f);

    /// <summary>
    /// A ring on the ground round the pig, drawn over everything, so the pig can be found in a crowd.
    /// Its pieces are renderers on the pig's own object: no object is added to the world.
    /// </summary>
    public static void GroundRing(SceneObject pig)
    {
        float piece = 2 * MathF.PI * RingRadius / RingSegments * 0.85f;
        for (int i = 0; i < RingSegments; i++)
        {
            float a = 360f * i / RingSegments;
            float r = a * MathX.Deg2Rad;
            pig.Add<MeshRenderer>(m =>
            {
                m.shape = Shape.Box;
                m.offset = new Vector3(MathF.Sin(r) * RingRadius, 0.3f, MathF.Cos(r) * RingRadius);
                m.rotation = new Vector3(0, a + 90, 0);
                m.scale = new Vector3(piece, 0.15f, 0.45f);
                m.onTop = true;
                m.unlit = true;
                m.color = RingColour;
            });
        }
    }

    public static void Pig(BuildContext ctx)
    {
        var game = ctx.Game;
        var pig = ctx.Pig.Object;
        ctx.DamageMarker!.pig = pig.Get<JoystickPlayerExample>();

        var silhouette = game.CreateObject(SilhouetteName, pig);
        var model = pig.FindChild(PigSiege.Frame.Names.PlayerScaleHelp)!.Child(0);
        var copy = game.Instantiate(model, model.Transform.Position, model.Transform.Rotation, silhouette);
        copy.Tag = PigSiege.Frame.Tags.Untagged;
        var meshes = new List<MeshRenderer>();
        copy.GetAllInChildren(meshes, includeInactive: true);
        foreach (var m in meshes)
        {
            m.onTop = true;
            m.unlit = true;
            m.color = SilhouetteColour;
            m.albedo = Color.White;
        }
        silhouette.SetActive(false);
        pig.Add<OcclusionOutline>(o => o.silhouette = silhouette);
        GroundRing(pig);

        var end = ctx.Hud.EndPanel;
        var line = UiKit.Label(game, end, "RunProgress", UiKit.Centre, new(0, -210), new(700, 36), "", 28, new Color(1, 1, 1, 0.9f));
        line.Object.Add<RunProgressText>(t => { t.text = line; t.progress = ctx.Progress; });
    }
}
