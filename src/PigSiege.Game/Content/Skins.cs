using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Shop;

namespace PigSiege.Content;

/// <summary>The five shop skins and the shop tester's pig, as templates.</summary>
public sealed class SkinTemplates
{
    /// <summary>In the order of <see cref="ShopSkins.All"/>.</summary>
    public required SceneObject[] Shop { get; init; }
    public required SceneObject Tester { get; init; }
}

/// <summary>
/// The pig skins: today's pig told apart at a glance by its colours and what it wears. Each skin's root
/// carries the animator and leg swings, a box collider to drag it by, <see cref="RotateCharacter"/> and
/// <see cref="dontdestroyintestscene"/> (both off until the shop or the level turns them on); the figure
/// sits in a child turned a quarter, because the level hangs a skin on the pig turned -90 degrees.
/// </summary>
public static class Skins
{
    public static readonly Color SkaterPink = new(0.98f, 0.7f, 0.74f);
    public static readonly Color FireRed = new(0.86f, 0.16f, 0.12f);
    public static readonly Color MilkyWhite = new(0.96f, 0.95f, 0.92f);
    public static readonly Color WaterBlue = new(0.52f, 0.72f, 0.98f);
    public static readonly Color FlashYellow = new(1f, 0.86f, 0.18f);
    /// <summary>The tester's pig: its own colour, so it never reads as the pig on display beside it.</summary>
    public static readonly Color TesterLilac = new(0.72f, 0.6f, 0.95f);

    /// <summary>The turn of the figure inside a skin's root, and the root's own turn for the menu's display.</summary>
    public const float FigureYaw = 90, DisplayYaw = 125;
    /// <summary>
    /// A skin's figure is drawn at the menu display's size; the level's "PlayerScaleHelp" scales it back
    /// to the pig's, as the shop and the level both set a skin's own scale to 1.
    /// </summary>
    public const float FigureScale = 1.6f;

    internal static SkinTemplates MakeTemplates(Game game) => new()
    {
        Shop = [Skater(game), FireFighter(game), Milky(game), Water(game), Flash(game)],
        Tester = Skin(game, "testerpig", TesterLilac, out _),
    };

    private static SceneObject Skin(Game game, string name, Color colour, out SceneObject figure)
    {
        var root = game.CreateTemplate(name);
        root.Tag = Tags.Playerskin;
        root.Transform.EulerAngles = new Vector3(0, DisplayYaw, 0);
        figure = game.CreateObject("figure", root);
        figure.Transform.LocalEulerAngles = new Vector3(0, FigureYaw, 0);
        figure.Transform.LocalScale = new Vector3(FigureScale);
        Models.PigInto(game, root, figure, colour);
        root.Add<BoxCollider>(c => { c.size = new Vector3(8.4f, 7.5f, 8.4f) * FigureScale; c.center = new Vector3(0, 3.9f * FigureScale, 0); c.Enabled = false; });
        root.Add<RotateCharacter>(r => r.Enabled = false);
        root.Add<dontdestroyintestscene>(d => d.Enabled = false);
        return root;
    }

    private static SceneObject Skater(Game game)
    {
        var root = Skin(game, ShopSkins.Skater.Name, SkaterPink, out var f);
        var deck = new Color(0.2f, 0.55f, 0.85f);
        Models.Part(game, f, "board", Shape.Box, deck, new(0, 0.35f, -0.1f), new(3.6f, 0.35f, 11f));
        foreach (var (x, z) in new[] { (-1.3f, 3.8f), (1.3f, 3.8f), (-1.3f, -4f), (1.3f, -4f) })
            Models.Part(game, f, "wheel", Shape.Cylinder, Models.Ink, new(x, 0.1f, z), new(0.8f, 0.3f, 0.8f), new(0, 0, 90));
        var cap = new Color(0.95f, 0.45f, 0.1f);
        Models.Part(game, f, "cap", Shape.Sphere, cap, new(0, 6.9f, 3.6f), new(3.7f, 1.9f, 3.7f));
        Models.Part(game, f, "cap peak", Shape.Box, cap, new(0, 6.5f, 6f), new(2.8f, 0.3f, 2.2f), new(-10, 0, 0));
        return root;
    }

    private static SceneObject FireFighter(Game game)
    {
        var root = Skin(game, ShopSkins.FireFighter.Name, Models.PigPink, out var f);
        Models.Part(game, f, "coat", Shape.Sphere, FireRed, new(0, 3.6f, -0.8f), new(5.9f, 5.2f, 7.2f));
        var stripe = new Color(0.95f, 0.9f, 0.2f);
        Models.Part(game, f, "coat stripe", Shape.Cylinder, stripe, new(0, 3.2f, -0.8f), new(6.05f, 0.35f, 6.05f));
        var helmet = new Color(0.95f, 0.78f, 0.1f);
        Models.Part(game, f, "helmet", Shape.Sphere, helmet, new(0, 6.8f, 3.7f), new(4f, 2.4f, 4f));
        Models.Part(game, f, "helmet brim", Shape.Cylinder, helmet, new(0, 6.2f, 3.5f), new(5.4f, 0.2f, 5.8f));
        Models.Part(game, f, "badge", Shape.Box, FireRed, new(0, 7.2f, 5.6f), new(1f, 1f, 0.2f));
        return root;
    }

    private static SceneObject Milky(Game game)
    {
        var root = Skin(game, ShopSkins.Milky.Name, MilkyWhite, out var f);
        foreach (var (p, s) in new (Vector3, Vector3)[]
        {
            (new(2.5f, 4.6f, 0.5f), new(1.6f, 2f, 2.4f)), (new(-2.6f, 3.6f, -1.8f), new(1.4f, 2.2f, 2.6f)),
            (new(1.2f, 5.9f, -2.2f), new(2.2f, 1f, 2f)), (new(-1.5f, 5.8f, 1.6f), new(1.8f, 0.9f, 1.6f)),
            (new(2.4f, 3f, -2.8f), new(1.2f, 1.6f, 1.6f)), (new(-1.3f, 6.6f, 4.2f), new(1.2f, 0.8f, 1.2f)),
        })
            Models.Part(game, f, "spot", Shape.Sphere, Models.Ink, p, s);
        var brass = new Color(0.92f, 0.72f, 0.22f);
        Models.Part(game, f, "collar", Shape.Cylinder, new Color(0.7f, 0.15f, 0.15f), new(0, 3.7f, 3.3f), new(3.6f, 0.4f, 3.6f), new(70, 0, 0));
        Models.Part(game, f, "bell", Shape.Sphere, brass, new(0, 2.6f, 4.6f), new(1.3f));
        return root;
    }

    private static SceneObject Water(Game game)
    {
        var root = Skin(game, ShopSkins.Water.Name, WaterBlue, out var f);
        var frame = new Color(0.1f, 0.2f, 0.45f);
        Models.Part(game, f, "mask frame", Shape.Box, frame, new(0, 5.7f, 5.75f), new(3.6f, 1.7f, 0.5f));
        Models.Part(game, f, "mask glass", Shape.Box, new Color(0.7f, 0.95f, 1f), new(0, 5.7f, 6.05f), new(3f, 1.2f, 0.2f));
        Models.Part(game, f, "mask strap", Shape.Cylinder, frame, new(0, 5.7f, 3.9f), new(4.6f, 0.4f, 4.4f));
        Models.Part(game, f, "snorkel", Shape.Cylinder, new Color(1f, 0.85f, 0.1f), new(1.9f, 7.2f, 4.3f), new(0.5f, 2.4f, 0.5f));
        return root;
    }

    private static SceneObject Flash(Game game)
    {
        var root = Skin(game, ShopSkins.Flash.Name, FlashYellow, out var f);
        var bolt = new Color(1f, 1f, 0.85f);
        var red = new Color(0.85f, 0.1f, 0.1f);
        Models.Part(game, f, "stripe", Shape.Box, red, new(0, 6.25f, -0.3f), new(1.6f, 0.4f, 8.2f));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 2.85f;
            Models.Part(game, f, "bolt a", Shape.Box, bolt, new(x, 4.5f, 1.4f), new(0.25f, 0.6f, 3f), new(35, 0, 0));
            Models.Part(game, f, "bolt b", Shape.Box, bolt, new(x, 3.7f, -0.3f), new(0.25f, 0.6f, 2.6f), new(-30, 0, 0));
            Models.Part(game, f, "bolt c", Shape.Box, bolt, new(x, 2.9f, -2f), new(0.25f, 0.6f, 3f), new(35, 0, 0));
        }
        foreach (var part in new[] { "bolt a", "bolt b", "bolt c" })
            foreach (var o in f.SelfAndDescendants())
                if (o.Name == part) o.Need<MeshRenderer>().unlit = true;
        var glow = game.CreateObject("glow", f);
        glow.Transform.LocalPosition = new Vector3(0, 5, 0);
        glow.Add<Light>(l => { l.kind = LightKind.Point; l.color = new Color(1f, 0.9f, 0.4f); l.intensity = 1.6f; l.range = 14; });
        return root;
    }
}
