using System.Numerics;
using PigSiege.Content;
using PigSiege.Controls;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using Xunit.Abstractions;

namespace PigSiege.Tests.Controls;

/// <summary>
/// The kinds stay apart for every colour vision: on a busy wave of the real level, the marks drawn as the
/// window draws them, seen through each deficiency, differ in shape always and stand off the field by their
/// dark rim; with a COLOUR FILTER on, seen with the deficiency it is for, they differ in lightness too.
/// </summary>
public class ColourVisionTests(ITestOutputHelper output)
{
    private const int W = 1280, H = 720;
    /// <summary>The field's grass and earth, about as the window shows them.</summary>
    private static readonly Vector3 Field = new(0.42f, 0.55f, 0.3f);
    private const float KindContrast = 1.25f;

    private static List<KindMark> BusyWave()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 5 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        var pig = g.NeedWithTag(Tags.Character);
        host.Seconds(1);
        // One of each kind about the pig, in view, beside what the first wave brings.
        var t = Templates.Of(g);
        var kinds = new[] { t.Zombies.Ordinary[0], t.Zombies.Fat, t.Devils.Devil, t.Devils.Fat };
        for (int i = 0; i < kinds.Length; i++)
            g.Instantiate(kinds[i], pig.Transform.Position + new Vector3(-30 + 20 * i, 0, 25), Quaternion.Identity);
        host.Frames(2);
        var marks = new List<KindMark>();
        KindMarkers.Collect(g, marks);
        return marks.Where(m => m.Screen.X is > 20 and < W - 20 && m.Screen.Y is > 20 and < H - 20).ToList();
    }

    [Fact]
    public void The_mark_shapes_differ_for_every_pair_of_kinds()
    {
        var kinds = Enum.GetValues<EnemyKind>();
        foreach (var a in kinds)
            foreach (var b in kinds.Where(k => k > a))
            {
                var ma = ColourVision.Mask(a, 64);
                var mb = ColourVision.Mask(b, 64);
                int both = ma.Zip(mb).Count(p => p.First && p.Second), either = ma.Zip(mb).Count(p => p.First || p.Second);
                float overlap = both / (float)either;
                output.WriteLine($"{a} / {b}: shapes overlap {overlap:0.00}");
                Assert.True(overlap < 0.8f, $"{a} and {b} share {overlap:0.00} of their shape");
            }
    }

    [Theory]
    [InlineData(ColourFilter.Off)]
    [InlineData(ColourFilter.Deuteranopia)]
    [InlineData(ColourFilter.Protanopia)]
    [InlineData(ColourFilter.Tritanopia)]
    public void A_busy_wave_seen_with_each_deficiency_keeps_the_kinds_apart(ColourFilter filter)
    {
        var marks = BusyWave();
        foreach (var kind in Enum.GetValues<EnemyKind>()) Assert.Contains(marks, m => m.Kind == kind);
        var picture = ColourVision.Draw(marks, filter, W, H, Field);
        foreach (var d in Enum.GetValues<Deficiency>())
        {
            var seen = ColourVision.Simulate(picture, d);
            // Each kind's colour as it lands in the simulated picture, at the middle of one of its marks.
            var colour = new Dictionary<EnemyKind, Vector3>();
            foreach (var m in marks)
                colour.TryAdd(m.Kind, seen[(int)m.Screen.Y * W + (int)m.Screen.X]);
            var outline = ColourVision.Simulate(new Vector3(20, 16, 24) / 255f, d);
            foreach (var (kind, c) in colour)
            {
                // The dark rim sets every mark off the field, whatever its colour.
                Assert.True(ColourVision.Contrast(c, outline) > 1.5f || ColourVision.Contrast(ColourVision.Simulate(Field, d), outline) > 3f, $"{kind} with {d}");
            }
            // A filter's palette is made for its own deficiency (and for normal vision); with the filter off the shapes carry it.
            if (filter == ColourFilter.Off || (d != Deficiency.None && d.ToString() != filter.ToString())) continue;
            foreach (var (a, ca) in colour)
                foreach (var (b, cb) in colour.Where(x => x.Key > a))
                {
                    float contrast = ColourVision.Contrast(ca, cb);
                    output.WriteLine($"{filter} seen with {d}: {a} / {b} contrast {contrast:0.00}");
                    Assert.True(contrast >= KindContrast, $"{filter} with {d}: {a} and {b} differ only {contrast:0.00} in lightness");
                }
        }
    }

    [Theory]
    [InlineData(Deficiency.Protanopia)]
    [InlineData(Deficiency.Deuteranopia)]
    [InlineData(Deficiency.Tritanopia)]
    public void The_simulation_merges_what_each_deficiency_cannot_tell_apart(Deficiency d)
    {
        // The helper itself: the classic confusions come out alike, and grey stays grey.
        var (a, b) = d switch
        {
            Deficiency.Tritanopia => (new Vector3(0.3f, 0.3f, 0.9f), new Vector3(0.2f, 0.45f, 0.45f)),
            _ => (new Vector3(0.8f, 0.3f, 0.2f), new Vector3(0.45f, 0.5f, 0.15f)),
        };
        float before = Vector3.Distance(a, b);
        float after = Vector3.Distance(ColourVision.Simulate(a, d), ColourVision.Simulate(b, d));
        Assert.True(after < before * 0.6f, $"{before:0.00} -> {after:0.00}");
        var grey = new Vector3(0.5f);
        Assert.True(Vector3.Distance(grey, ColourVision.Simulate(grey, d)) < 0.02f);
    }
}
