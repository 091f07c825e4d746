using System.Numerics;
using PigSiege.Building;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Controls;

public enum EnemyKind { Zombie, FatZombie, Devil, FatDevil }

/// <summary>One kind mark to draw: where on the screen (pixels, y down), how large, of which kind.</summary>
public readonly record struct KindMark(Vector2 Screen, float Size, EnemyKind Kind);

/// <summary>
/// What tells the enemies apart without colour: a mark above each, of its own shape (a zombie's circle,
/// a fat zombie's square, a devil's triangle, a fat devil's cross), in the colour filter's palette; the
/// cracks a worn wall shows; the cross over a blocked build preview. All of it is drawn over the world
/// by the window from these lists, and none of it is a scene object, so it changes no run.
/// </summary>
public static class KindMarkers
{
    // Each frame's lists, kept per thread: the window asks every frame and tests run games in parallel.
    [ThreadStatic] private static List<SceneObject>? _scratch;

    public static EnemyKind? Classify(SceneObject o)
    {
        if (o.CompareTag(Tags.Devil)) return o.Get<EnemyAI>() is { fatdevil: true } ? EnemyKind.FatDevil : EnemyKind.Devil;
        if (o.CompareTag(Tags.Enemy)) return o.Name.Contains(Names.FatZombie, StringComparison.Ordinal) ? EnemyKind.FatZombie : EnemyKind.Zombie;
        return null;
    }

    /// <summary>How far above its origin a kind's mark floats, in world units (above the head).</summary>
    public static float Lift(EnemyKind kind) => kind switch
    {
        EnemyKind.FatZombie => 30f,
        EnemyKind.FatDevil => 26f,
        EnemyKind.Devil => 18f,
        _ => 17f,
    };

    /// <summary>The mark's outline round its centre, radius about 1, y down; every outline is star-shaped from the centre.</summary>
    public static Vector2[] Outline(EnemyKind kind) => kind switch
    {
        EnemyKind.Zombie => Circle,
        EnemyKind.FatZombie => Square,
        EnemyKind.Devil => Triangle,
        _ => Cross,
    };

    private static readonly Vector2[] Circle = Enumerable.Range(0, 16)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 8), MathF.Sin(i * MathF.PI / 8)) * 0.75f).ToArray();
    private static readonly Vector2[] Square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
    private static readonly Vector2[] Triangle = [new(0, 1f), new(-1f, -0.75f), new(1f, -0.75f)];
    private static readonly Vector2[] Cross =
    [
        new(-0.33f, -1), new(0.33f, -1), new(0.33f, -0.33f), new(1, -0.33f), new(1, 0.33f), new(0.33f, 0.33f),
        new(0.33f, 1), new(-0.33f, 1), new(-0.33f, 0.33f), new(-1, 0.33f), new(-1, -0.33f), new(-0.33f, -0.33f),
    ];

    /// <summary>The marks of every enemy in front of the camera, for a screen of this size.</summary>
    public static void Collect(Game game, List<KindMark> into, float size = 11f)
    {
        into.Clear();
        var cam = Camera.Main(game);
        if (cam is null) return;
        var found = _scratch ??= new List<SceneObject>();
        found.Clear();
        game.FindAllWithTag(Tags.Enemy, found);
        game.FindAllWithTag(Tags.Devil, found);
        foreach (var e in found)
        {
            if (Classify(e) is not { } kind || !e.ActiveInHierarchy) continue;
            var p = cam.WorldToScreenPoint(e.Transform.Position + new Vector3(0, Lift(kind), 0));
            if (p.Z <= 0) continue;
            into.Add(new KindMark(new Vector2(p.X, p.Y), size, kind));
        }
    }

    /// <summary>The worn walls: their foot and top middle and their length along the ground, in the world.</summary>
    public static void WornWalls(Game game, List<(Vector3 Foot, Vector3 Top, Vector3 Along)> into)
    {
        into.Clear();
        var found = _scratch ??= new List<SceneObject>();
        found.Clear();
        game.FindAllWithTag(Tags.Wall, found);
        foreach (var w in found)
        {
            if (w.Name != Names.WallClone || w.Transform.LocalScale.X > wall.WornScale || w.Get<BoxCollider>() is not { isTrigger: false } box) continue;
            var centre = w.Transform.TransformPoint(box.center);
            var half = box.size.Y * 0.5f * w.Transform.LossyScale.Y;
            var along = w.Transform.TransformDirection(new Vector3(0, 0, box.size.Z * 0.5f * w.Transform.LossyScale.Z));
            into.Add((centre - new Vector3(0, half, 0), centre + new Vector3(0, half, 0), along));
        }
    }

    /// <summary>Where a blocked build preview stands, or null while building is clear or off.</summary>
    public static Vector3? BlockedPreview(Game game)
    {
        if (game.FindWithTag(Tags.Character)?.Get<building>() is not { buildmode: true, canplace: false } b) return null;
        return b.Preview is { IsDestroyed: false } p ? p.Transform.Position + new Vector3(0, building.PlacedDrop, 0) : null;
    }
}

/// <summary>The colours of the marks and the HUD's health bar for each COLOUR FILTER.</summary>
public static class Palettes
{
    /// <summary>The kinds' mark colours; the filters' palettes keep the kinds apart in lightness, which every kind of colour blindness leaves.</summary>
    public static Color Mark(ColourFilter filter, EnemyKind kind) => (filter, kind) switch
    {
        (ColourFilter.Off, EnemyKind.Zombie) => new(0.45f, 0.85f, 0.35f),
        (ColourFilter.Off, EnemyKind.FatZombie) => new(1f, 0.6f, 0.1f),
        (ColourFilter.Off, EnemyKind.Devil) => new(0.9f, 0.15f, 0.15f),
        (ColourFilter.Off, _) => new(0.75f, 0.45f, 1f),
        (ColourFilter.Tritanopia, EnemyKind.Zombie) => new(0.2f, 0.85f, 0.85f),
        (ColourFilter.Tritanopia, EnemyKind.FatZombie) => new(0.55f, 0.1f, 0.2f),
        (ColourFilter.Tritanopia, EnemyKind.Devil) => new(1f, 0.45f, 0.5f),
        (ColourFilter.Tritanopia, _) => new(1f, 0.97f, 0.95f),
        (_, EnemyKind.Zombie) => new(0.35f, 0.7f, 0.95f),
        (_, EnemyKind.FatZombie) => new(0.05f, 0.15f, 0.55f),
        (_, EnemyKind.Devil) => new(0.85f, 0.4f, 0f),
        (_, _) => new(1f, 0.95f, 0.45f),
    };

    /// <summary>The health bar from empty to full: red to green as laid out, a lightness ramp in the filters.</summary>
    public static Gradient Health(ColourFilter filter) => filter switch
    {
        ColourFilter.Off => new Gradient(
            new GradientKey(0f, new Color(0.9f, 0.15f, 0.1f)),
            new GradientKey(0.5f, new Color(1f, 0.8f, 0.1f)),
            new GradientKey(1f, new Color(0.25f, 0.85f, 0.3f))),
        ColourFilter.Tritanopia => new Gradient(
            new GradientKey(0f, new Color(0.6f, 0.05f, 0.15f)),
            new GradientKey(0.5f, new Color(0.95f, 0.45f, 0.5f)),
            new GradientKey(1f, new Color(0.3f, 0.9f, 0.9f))),
        _ => new Gradient(
            new GradientKey(0f, new Color(0.85f, 0.35f, 0f)),
            new GradientKey(0.5f, new Color(0.95f, 0.8f, 0.3f)),
            new GradientKey(1f, new Color(0.3f, 0.6f, 1f))),
    };

    /// <summary>Gives the HUD's health bar the filter's colours.</summary>
    public static void ApplyHud(Game game, ColourFilter filter)
    {
        if (game.Find(Names.HealthBarChar)?.Get<Player.Health>() is not { } health) return;
        health.gradient = Health(filter);
        if (health.slider is { } s && health.fill is { } fill) fill.color = health.gradient.Evaluate(s.normalizedValue);
    }
}
