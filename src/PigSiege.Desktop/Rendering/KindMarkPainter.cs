/*
 * Paints in three passes, later ones over earlier: cracks on worn walls, the cross on a blocked
 * preview, then the kind marks. KindMarkers supplies what to draw, filling two lists that are kept
 * between calls; walls and the preview come as world points projected here through the main
 * camera, while marks already carry screen positions. Without a main camera nothing is drawn.
 */
using System.Numerics;
using PigSiege.Controls;
using Raylib_cs;

namespace PigSiege.Desktop.Rendering;

/// <summary>Draws over the world what tells things apart without colour: the kinds' marks, a worn wall's cracks, a blocked preview's cross.</summary>
public sealed class KindMarkPainter
{
    private readonly List<KindMark> _marks = new();
    private readonly List<(Vector3 Foot, Vector3 Top, Vector3 Along)> _walls = new();
    private static readonly Raylib_cs.Color Outline = new(20, 16, 24, 255);

    public void Draw(Game game)
    {
        var cam = PigSiege.Engine.Rendering.Camera.Main(game);
        if (cam is null) return;
        var filter = ControlSettings.Of(game).Filter;
        // Sizes are meant for a 720-pixel-high screen and only ever grow: 1440 gives 2, 600 still
        // gives 1.
        float scale = MathF.Max(1f, Raylib.GetScreenHeight() / 720f);

        KindMarkers.WornWalls(game, _walls);
        foreach (var (foot, top, along) in _walls) Cracks(cam, foot, top, along);

        if (KindMarkers.BlockedPreview(game) is { } blocked)
        {
            var p = cam.WorldToScreenPoint(blocked);
            if (p.Z > 0)
            {
                float r = 22 * scale;
                var c = new Vector2(p.X, p.Y);
                // The dark strokes must come first: 7 wide under 4 wide leaves a rim of 1.5 on
                // each side, times the scale.
                Raylib.DrawLineEx(c + new Vector2(-r, -r), c + new Vector2(r, r), 7 * scale, Outline);
                Raylib.DrawLineEx(c + new Vector2(-r, r), c + new Vector2(r, -r), 7 * scale, Outline);
                Raylib.DrawLineEx(c + new Vector2(-r, -r), c + new Vector2(r, r), 4 * scale, new Raylib_cs.Color(255, 255, 255, 255));
                Raylib.DrawLineEx(c + new Vector2(-r, r), c + new Vector2(r, -r), 4 * scale, new Raylib_cs.Color(255, 255, 255, 255));
            }
        }

        KindMarkers.Collect(game, _marks, 13f * scale);
        foreach (var m in _marks)
        {
            var outline = KindMarkers.Outline(m.Kind);
            Fill(m.Screen, outline, m.Size + 2.5f * scale, Outline);
            Fill(m.Screen, outline, m.Size, Palettes.Mark(filter, m.Kind).ToRaylib(1f));
        }
    }

    /// <summary>A star-shaped outline filled from its centre, both windings, so either way round shows.</summary>
    private static void Fill(Vector2 centre, Vector2[] outline, float size, Raylib_cs.Color colour)
    {
        int n = outline.Length;
        // Outline points are offsets from the centre in units of size; the modulo joins the last
        // point back to the first.
        for (int i = 0; i < n; i++)
        {
            var a = centre + outline[i] * size;
            var b = centre + outline[(i + 1) % n] * size;
            Raylib.DrawTriangle(centre, a, b, colour);
            Raylib.DrawTriangle(centre, b, a, colour);
        }
    }

    /// <summary>Two dark zigzags down the wall's face, from its top towards its foot.</summary>
    private static void Cracks(PigSiege.Engine.Rendering.Camera cam, Vector3 foot, Vector3 top, Vector3 along)
    {
        for (int k = -1; k <= 1; k += 2)
        {
            var start = top + along * (0.35f * k);
            Vector2? last = null;
            for (int i = 0; i <= 5; i++)
            {
                float t = i / 5f;
                // Odd steps shift by +0.08 of the along vector and even ones by -0.08, making the
                // zigzag; the last step stops at 85% of the way down.
                var p = Vector3.Lerp(start, foot + along * (0.25f * k), t * 0.85f) + along * (((i % 2) * 2 - 1) * 0.08f);
                var s = cam.WorldToScreenPoint(p);
                // Forgetting the last point keeps a line from bridging the part that could not be
                // projected.
                if (s.Z <= 0) { last = null; continue; }
                var q = new Vector2(s.X, s.Y);
                if (last is { } l) Raylib.DrawLineEx(l, q, 4, Outline);
                last = q;
            }
        }
    }
}
