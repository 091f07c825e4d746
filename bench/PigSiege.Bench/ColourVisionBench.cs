using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Tuning;
using PigSiege.Controls;
using PigSiege.Desktop;
using PigSiege.Desktop.Rendering;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;
using Raylib_cs;

namespace PigSiege.Bench;

/// <summary>
/// The kinds told apart on real screenshots. The real level is drawn in the real window with a busy wave
/// staged on it (three of each kind, side on, held still), once with each COLOUR FILTER; every picture is seen
/// through each colour-vision deficiency, and from its pixels alone: each mark, cut out of the picture at its
/// screen position, is told back to its kind by its shape; with a filter on, seen with the deficiency it is
/// for, the kinds' marks differ in lightness; each enemy's silhouette (what its figure adds to the picture) is
/// nearer in shape to its own kind's than to any other's, and stays visible against the field. Needs a display:
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/PigSiege.Bench -- colourvision
/// Options: --out DIR (the pictures as PNG). Exit status 1 when any figure misses its bound.
/// </summary>
public sealed class ColourVisionBench : IBench
{
    public string Name => "colourvision";

    /// <summary>The least lightness contrast ratio between two kinds' marks, with a filter seen with its deficiency.</summary>
    public const float KindContrast = 1.25f;
    /// <summary>The most two kinds' silhouettes may share seen from one place, once scaled to one height.</summary>
    public const float SilhouetteOverlap = 0.75f;
    /// <summary>The least share of a silhouette that stands off the field, under every deficiency.</summary>
    public const float SilhouetteSeen = 0.4f;
    /// <summary>The least share of outlines that must be most like their own kind's seen from another place.</summary>
    public const float SilhouettesTold = 0.85f;

    private const int PerKind = 3;

    public int Run(string[] args)
    {
        int outAt = Array.IndexOf(args, "--out");
        string? outDir = outAt >= 0 && outAt + 1 < args.Length ? args[outAt + 1] : null;
        if (outDir is not null) Directory.CreateDirectory(outDir);
        if (!WindowRun.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("colourvision: needs a display; run it under Xvfb, e.g.");
            Console.Error.WriteLine("  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/PigSiege.Bench -- colourvision");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using var game = HeadlessHost.CreateGame(new GameOptions { Seed = 7 });
        EngineSystems.AddAll(game);
        using var window = new DesktopWindow(game, vsync: false, antialiasing: Antialiasing.Off);
        GameContent.Start(game, 1);
        for (int i = 0; i < 30; i++) Step(game, window);
        var staged = Stage(game);
        for (int i = 0; i < 3; i++) Step(game, window);
        Hold(game, staged);

        var settings = ControlSettings.Of(game);
        var marks = new List<KindMark>();
        KindMarkers.Collect(game, marks, 13f * MathF.Max(1f, Raylib.GetScreenHeight() / 720f));
        var problems = new List<string>();
        var shown = marks.Where(m => Enum.IsDefined(m.Kind)).ToList();
        foreach (var kind in Enum.GetValues<EnemyKind>())
            if (shown.Count(m => m.Kind == kind) < PerKind) problems.Add($"only {shown.Count(m => m.Kind == kind)} {kind} marks in view");

        int marksTold = 0, marksTotal = 0;
        float contrastMin = float.MaxValue, rimMin = float.MaxValue;
        string contrastWorst = "";
        Picture? first = null;
        foreach (var filter in Enum.GetValues<ColourFilter>())
        {
            settings.Filter = filter;
            Palettes.ApplyHud(game, filter);
            var picture = Capture(window, outDir is null ? null : Path.Combine(outDir, $"wave_{filter.ToString().ToLowerInvariant()}.png"));
            first ??= picture;
            foreach (var d in Enum.GetValues<Deficiency>())
            {
                var seen = picture.Seen(d);
                var colours = new Dictionary<EnemyKind, List<Vector3>>();
                foreach (var m in shown)
                {
                    marksTotal++;
                    var (mask, colour, rim) = Segment(seen, picture.Width, picture.Height, m);
                    var told = Tell(mask, picture.Width, picture.Height, m);
                    if (told == m.Kind) marksTold++;
                    else problems.Add($"{filter} seen with {d}: the {m.Kind} mark at {m.Screen.X:0},{m.Screen.Y:0} reads as {told?.ToString() ?? "nothing"}");
                    rimMin = MathF.Min(rimMin, ColourVision.Contrast(colour, rim));
                    if (!colours.TryGetValue(m.Kind, out var list)) colours[m.Kind] = list = new();
                    list.Add(colour);
                }
                // A filter's palette is made for its own deficiency and for normal vision; with the filter off the shapes carry it.
                if (filter == ColourFilter.Off || (d != Deficiency.None && d.ToString() != filter.ToString())) continue;
                var mean = colours.ToDictionary(p => p.Key, p => p.Value.Aggregate(Vector3.Zero, (s, c) => s + c) / p.Value.Count);
                foreach (var (a, ca) in mean)
                    foreach (var (b, cb) in mean.Where(x => x.Key > a))
                    {
                        float c = ColourVision.Contrast(ca, cb);
                        if (c < contrastMin) { contrastMin = c; contrastWorst = $"{filter}/{d}/{a}-{b}"; }
                        if (c < KindContrast) problems.Add($"{filter} seen with {d}: {a} and {b} marks differ only {c:0.00} in lightness");
                    }
            }
        }
        if (contrastMin < float.MaxValue) Console.WriteLine($"lowest mark contrast {contrastMin:0.00} ({contrastWorst}); lowest mark-to-rim {rimMin:0.00}");

        // The silhouettes: each kind in turn stood at each staged place alone, against the same frame with no
        // figure at all; the marks are left in every frame, and the bars taken out of all of them.
        settings.Filter = ColourFilter.Off;
        Palettes.ApplyHud(game, ColourFilter.Off);
        foreach (var (o, _) in staged) o.FindChild("healthbar")?.SetActive(false);
        float ground = game.NeedWithTag(Tags.Character).Transform.Position.Y;
        var homes = staged.Select(s => s.Enemy.Transform.Position with { Y = ground }).ToList();
        var actors = Enum.GetValues<EnemyKind>().ToDictionary(k => k, k => staged.First(s => s.Kind == k).Enemy);
        foreach (var (o, _) in staged) o.FindChild("model")?.SetActive(false);
        var empty = Capture(window, null);
        var shapes = new List<Silhouette>();
        for (int place = 0; place < homes.Count; place++)
            foreach (var (kind, actor) in actors)
            {
                var home = actor.Transform.Position;
                actor.Transform.Position = homes[place] + new Vector3(0, Lift(kind), 0);
                actor.FindChild("model")!.SetActive(true);
                var with = Capture(window, outDir is not null && place == 4 ? Path.Combine(outDir, $"silhouette_{kind.ToString().ToLowerInvariant()}.png") : null);
                if (Cut(game, actor, kind, place, with, empty) is { } cut) shapes.Add(cut);
                else problems.Add($"the {kind} at place {place} could not be cut out");
                actor.FindChild("model")!.SetActive(false);
                actor.Transform.Position = home;
            }
        foreach (var (o, _) in staged) o.FindChild("model")?.SetActive(true);
        foreach (var (o, _) in staged) o.FindChild("healthbar")?.SetActive(true);

        // Seen from one place, every two kinds' outlines differ; and seen from another place at the same
        // distance, each outline is most like its own kind's.
        var pairOverlap = new Dictionary<(EnemyKind, EnemyKind), List<float>>();
        int shapesTold = 0;
        foreach (var sh in shapes)
        {
            foreach (var other in shapes.Where(o => o.Place == sh.Place && o.Kind > sh.Kind))
            {
                var key = (sh.Kind, other.Kind);
                if (!pairOverlap.TryGetValue(key, out var list)) pairOverlap[key] = list = new();
                list.Add(Overlap(sh.Shape, other.Shape));
            }
            var near = shapes.Where(o => o.Place != sh.Place && o.Place / 4 == sh.Place / 4)
                .MaxBy(o => Overlap(sh.Shape, o.Shape));
            if (near?.Kind == sh.Kind) shapesTold++;
            else Console.WriteLine($"seen at place {sh.Place}, a {sh.Kind}'s outline is most like a {near?.Kind}'s");
        }
        // Far off to one side the view's slant can make one outline look like another's; most must still be told.
        if (shapesTold < SilhouettesTold * shapes.Count) problems.Add($"only {shapesTold} of {shapes.Count} outlines are most like their own kind's");
        float crossMax = 0;
        foreach (var (pair, list) in pairOverlap)
        {
            float mean = list.Average(), worst = list.Max();
            Console.WriteLine($"silhouettes {pair.Item1} / {pair.Item2}: overlap {mean:0.00} (at worst {worst:0.00})");
            crossMax = MathF.Max(crossMax, worst);
            if (worst >= SilhouetteOverlap) problems.Add($"{pair.Item1} and {pair.Item2} outlines overlap {worst:0.00} seen from one place");
        }
        float seenMin = 1;
        foreach (var d in Enum.GetValues<Deficiency>())
        {
            var b = empty.Seen(d);
            foreach (var sh in shapes)
            {
                var a = ColourVision.Simulate(sh.Colours, d);
                int stands = 0;
                for (int i = 0; i < sh.Pixels.Count; i++)
                    if (Vector3.Distance(a[i], b[sh.Pixels[i]]) > 0.1f || ColourVision.Contrast(a[i], b[sh.Pixels[i]]) > 1.2f) stands++;
                float share = stands / (float)Math.Max(1, sh.Pixels.Count);
                seenMin = MathF.Min(seenMin, share);
                if (share < SilhouetteSeen) problems.Add($"with {d} only {share:0.00} of a {sh.Kind}'s figure at place {sh.Place} stands off the field");
            }
        }

        var (cracks, cross) = Details(game, window, staged, problems, outDir);

        foreach (var p in problems.Take(20)) Console.WriteLine("fault: " + p);
        if (game.ExceptionCount > 0) problems.Add($"{game.ExceptionCount} exceptions");
        bool pass = problems.Count == 0;
        Console.WriteLine(Program.Line(Name, ("pass", pass ? 1 : 0), ("marks_told", $"{marksTold}/{marksTotal}"),
            ("kind_contrast_min", contrastMin == float.MaxValue ? 0f : contrastMin), ("rim_contrast_min", rimMin == float.MaxValue ? 0f : rimMin),
            ("silhouettes_told", $"{shapesTold}/{shapes.Count}"), ("silhouette_overlap_max", crossMax), ("silhouette_seen_min", seenMin),
            ("crack_px", cracks), ("blocked_cross_px", cross),
            ("faults", problems.Count)));
        return pass ? 0 : 1;
    }

    /// <summary>
    /// The other signs that carry no colour: a worn wall beside the pig's build preview, so the preview is
    /// blocked by it (and, for the picture, a devil's fireball beside a bullet of the pig's). Counts the dark crack pixels on the wall's face and the white cross pixels at the
    /// preview, both of which read the same whatever the colour vision.
    /// </summary>
    private static (int Cracks, int Cross) Details(Game game, DesktopWindow window, List<(SceneObject Enemy, EnemyKind Kind)> staged,
        List<string> problems, string? outDir)
    {
        foreach (var (o, _) in staged) o.SetActive(false);
        var pig = game.NeedWithTag(Tags.Character);
        var build = pig.Need<PigSiege.Building.building>();
        var (at, turn) = build.PlacementPose();
        var worn = game.Instantiate(Templates.Of(game).Building.Wall, at + Vector3.Transform(MathX.Forward, turn) * 6f, turn);
        worn.Need<BoxCollider>().isTrigger = false;
        worn.Transform.LocalScale = worn.Transform.LocalScale with { X = PigSiege.Building.wall.WornScale - 0.5f };
        build.TaskOnClick();
        // A devil's fireball beside the pig's bullet, held in the air, for the picture.
        var t = Templates.Of(game);
        var shots = new[] { t.Devils.Bullet, t.Guns.PistolBullet }.Select((b, i) =>
            game.Instantiate(b, pig.Transform.Position + new Vector3(0, 6, -20 - 8 * i), MathX.LookRotation(MathX.Right))).ToList();
        for (int i = 0; i < 3; i++)
        {
            Step(game, window);
            for (int k = 0; k < shots.Count; k++)
                if (shots[k].Get<RigidBody>() is { } body) { body.velocity = Vector3.Zero; shots[k].Transform.Position = pig.Transform.Position + new Vector3(0, 6, -20 - 8 * k); }
        }
        var cam = Camera.NeedMain(game);
        var blocked = KindMarkers.BlockedPreview(game);
        if (blocked is null) problems.Add("the build preview beside the worn wall is not blocked");
        var walls = new List<(Vector3 Foot, Vector3 Top, Vector3 Along)>();
        KindMarkers.WornWalls(game, walls);
        if (walls.Count == 0) problems.Add("the worn wall is not counted as worn");
        var picture = Capture(window, outDir is null ? null : Path.Combine(outDir, "worn_wall_blocked_preview_and_shots.png"));
        int cracks = 0, cross = 0;
        var dark = new Vector3(20, 16, 24) / 255f;
        foreach (var (foot, top, along) in walls)
        {
            var a = cam.WorldToScreenPoint(foot - along);
            var b = cam.WorldToScreenPoint(top + along);
            cracks += Count(picture, new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)),
                c => Vector3.Distance(c, dark) < 0.05f);
        }
        if (blocked is { } p)
        {
            var s = cam.WorldToScreenPoint(p);
            float r = 26 * MathF.Max(1f, Raylib.GetScreenHeight() / 720f);
            cross = Count(picture, new Vector2(s.X - r, s.Y - r), new Vector2(s.X + r, s.Y + r), c => c.X > 0.97f && c.Y > 0.97f && c.Z > 0.97f);
        }
        if (cracks < 20) problems.Add($"the worn wall shows only {cracks} crack pixels");
        if (cross < 40) problems.Add($"the blocked preview shows only {cross} cross pixels");
        return (cracks, cross);
    }

    private static int Count(Picture picture, Vector2 from, Vector2 to, Func<Vector3, bool> take)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)from.Y); y < Math.Min(picture.Height, (int)to.Y + 1); y++)
            for (int x = Math.Max(0, (int)from.X); x < Math.Min(picture.Width, (int)to.X + 1); x++)
                if (take(picture.Pixels[y * picture.Width + x])) n++;
        return n;
    }

    /// <summary>One frame of a fixed length, drawn: the window's own frame takes the wall clock's, and the staged poses would differ from run to run.</summary>
    private static void Step(Game game, DesktopWindow window)
    {
        Invulnerable(game);
        window.Watch(() => game.RunFrame(1f / 60));
    }

    private static void Invulnerable(Game game)
    {
        if (game.FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>() is { } pig) pig.currentHealth = 1_000_000;
        if (game.FindWithTag(Tags.Gun)?.Get<GunProperties>() is { } gun) gun.damage = 0;
    }

    /// <summary>
    /// Three of each kind in a four-by-three block ahead of the pig, each row in another order so no kind
    /// keeps one place on the screen; what the wave brought so far is cleared so nothing stands in front.
    /// </summary>
    private static List<(SceneObject Enemy, EnemyKind Kind)> Stage(Game game)
    {
        var found = new List<SceneObject>();
        game.FindAllWithTag(Tags.Enemy, found);
        game.FindAllWithTag(Tags.Devil, found);
        foreach (var o in found) game.Destroy(o);
        // The yard's turrets would shoot the staged figures down while they settle.
        foreach (var o in game.AllObjects())
            if (o.IsLive && o.Get<PigSiege.Building.turretgun>() is not null) o.SetActive(false);
        var cam = Camera.NeedMain(game);
        float ground = game.NeedWithTag(Tags.Character).Transform.Position.Y;
        var t = Templates.Of(game);
        var staged = new List<(SceneObject, EnemyKind)>();
        var kinds = Enum.GetValues<EnemyKind>();
        // Feet on a grid of the screen clear of the HUD's corners and bars, each found on the ground under it.
        var screen = game.Screen();
        for (int row = 0; row < PerKind; row++)
            for (int col = 0; col < kinds.Length; col++)
            {
                var kind = kinds[(col + row) % kinds.Length];
                var ray = cam.ScreenPointToRay(new Vector2(screen.Width * (0.2f + 0.2f * col), screen.Height * (0.42f + 0.18f * row)));
                var at = ray.Origin + ray.Direction * ((ground - ray.Origin.Y) / ray.Direction.Y);
                var (template, lift) = kind switch
                {
                    EnemyKind.Zombie => (t.Zombies.Ordinary[0], 1f),
                    EnemyKind.FatZombie => (t.Zombies.Fat, 1f),
                    EnemyKind.Devil => (t.Devils.Devil, DevilTuning.Devil.OriginHeight),
                    _ => (t.Devils.Fat, DevilTuning.Fat.OriginHeight),
                };
                var e = game.Instantiate(template, new Vector3(at.X, ground + lift, at.Z), Side(game));
                e.Need<PathAgent>().canMove = false;
                staged.Add((e, kind));
            }
        return staged;
    }

    /// <summary>Side on to the camera, facing the screen's right: the build of a figure shows best in profile.</summary>
    private static Quaternion Side(Game game)
    {
        var right = Camera.NeedMain(game).Transform.Right;
        return MathX.LookRotation(Vector3.Normalize(new Vector3(right.X, 0, right.Z)));
    }

    /// <summary>Turns every figure side on again and removes what spawned or was fired while they settled.</summary>
    private static void Hold(Game game, List<(SceneObject Enemy, EnemyKind Kind)> staged)
    {
        var found = new List<SceneObject>();
        game.FindAllWithTag(Tags.Enemy, found);
        game.FindAllWithTag(Tags.Devil, found);
        game.FindAllWithTag(Tags.DevilAttack, found);
        foreach (var o in found)
            if (!staged.Any(s => s.Enemy == o)) o.SetActive(false);
        foreach (var (e, _) in staged) e.Transform.Rotation = Side(game);
    }

    private sealed class Picture(int width, int height, Vector3[] pixels)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public Vector3[] Pixels { get; } = pixels;
        private readonly Dictionary<Deficiency, Vector3[]> _seen = new();
        public Vector3[] Seen(Deficiency d) => _seen.TryGetValue(d, out var s) ? s : _seen[d] = ColourVision.Simulate(Pixels, d);
    }

    /// <summary>Draws the held game once more and reads the picture back before it is shown.</summary>
    private static unsafe Picture Capture(DesktopWindow window, string? save)
    {
        Picture? picture = null;
        window.Watch(static () => { }, () =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var colours = Raylib.LoadImageColors(image);
                var pixels = new Vector3[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new Vector3(colours[i].R, colours[i].G, colours[i].B) / 255f;
                Raylib.UnloadImageColors(colours);
                picture = new Picture(image.Width, image.Height, pixels);
                if (save is not null) Raylib.ExportImage(image, save);
            }
            finally { Raylib.UnloadImage(image); }
        });
        return picture!;
    }

    /// <summary>
    /// A mark cut out of a picture: the pixels joined to its centre that look like the centre, within twice its
    /// size; their mean colour, and the mean colour of the ring just outside them (its rim).
    /// </summary>
    private static (bool[] Mask, Vector3 Colour, Vector3 Rim) Segment(Vector3[] seen, int w, int h, KindMark m)
    {
        var mask = new bool[w * h];
        int cx = (int)m.Screen.X, cy = (int)m.Screen.Y;
        if (cx < 0 || cy < 0 || cx >= w || cy >= h) return (mask, Vector3.Zero, Vector3.Zero);
        var centre = seen[cy * w + cx];
        int reach = (int)(m.Size * 2);
        var stack = new Stack<(int X, int Y)>();
        stack.Push((cx, cy));
        mask[cy * w + cx] = true;
        var sum = Vector3.Zero;
        int n = 0;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            sum += seen[y * w + x];
            n++;
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || Math.Abs(nx - cx) > reach || Math.Abs(ny - cy) > reach) continue;
                int k = ny * w + nx;
                if (mask[k] || Vector3.Distance(seen[k], centre) > 0.12f) continue;
                mask[k] = true;
                stack.Push((nx, ny));
            }
        }
        var rim = Vector3.Zero;
        int r = 0;
        for (int y = Math.Max(0, cy - reach); y < Math.Min(h, cy + reach); y++)
            for (int x = Math.Max(0, cx - reach); x < Math.Min(w, cx + reach); x++)
            {
                if (mask[y * w + x]) continue;
                bool next = (x > 0 && mask[y * w + x - 1]) || (x + 1 < w && mask[y * w + x + 1]) || (y > 0 && mask[(y - 1) * w + x]) || (y + 1 < h && mask[(y + 1) * w + x]);
                if (!next) continue;
                rim += seen[y * w + x];
                r++;
            }
        return (mask, sum / Math.Max(1, n), rim / Math.Max(1, r));
    }

    /// <summary>The kind whose mark, drawn at this place and size, covers most nearly the pixels cut out; null when none comes close.</summary>
    private static readonly Dictionary<KindMark, bool[]> References = new();

    private static EnemyKind? Tell(bool[] mask, int w, int h, KindMark m)
    {
        EnemyKind? best = null;
        float bestScore = 0.5f;
        foreach (var kind in Enum.GetValues<EnemyKind>())
        {
            var key = m with { Kind = kind };
            if (!References.TryGetValue(key, out var reference))
            {
                var drawn = ColourVision.Draw([key], ColourFilter.Off, w, h, Vector3.Zero);
                var fill = ColourVision.Rgb(Palettes.Mark(ColourFilter.Off, kind));
                References[key] = reference = drawn.Select(p => p == fill).ToArray();
            }
            int both = 0, either = 0, reach = (int)(m.Size * 2) + 2;
            for (int y = Math.Max(0, (int)m.Screen.Y - reach); y < Math.Min(h, (int)m.Screen.Y + reach); y++)
                for (int x = Math.Max(0, (int)m.Screen.X - reach); x < Math.Min(w, (int)m.Screen.X + reach); x++)
                {
                    bool a = mask[y * w + x], b = reference[y * w + x];
                    if (a && b) both++;
                    if (a || b) either++;
                }
            float score = both / (float)Math.Max(1, either);
            if (score > bestScore) { bestScore = score; best = kind; }
        }
        return best;
    }

    private sealed record Silhouette(EnemyKind Kind, int Place, bool[] Shape, List<int> Pixels, Vector3[] Colours);

    private const int ShapeSize = 48;

    /// <summary>How high above the ground a kind's origin stands.</summary>
    private static float Lift(EnemyKind kind) => kind switch
    {
        EnemyKind.Devil => DevilTuning.Devil.OriginHeight,
        EnemyKind.FatDevil => DevilTuning.Fat.OriginHeight,
        _ => 1f,
    };

    /// <summary>
    /// A figure's silhouette: the pixels it changes against the empty frame, within the screen box of its parts,
    /// scaled to one height about its middle so the comparison is of build, not of size on the screen.
    /// </summary>
    private static Silhouette? Cut(Game game, SceneObject enemy, EnemyKind kind, int place, Picture with, Picture without)
    {
        var cam = Camera.NeedMain(game);
        var renderers = new List<MeshRenderer>();
        enemy.FindChild("model")?.GetAllInChildren(renderers);
        if (renderers.Count == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in renderers)
        {
            var b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = cam.WorldToScreenPoint(corner);
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
            }
        }
        int w = with.Width;
        var pixels = new List<int>();
        int bx0 = Math.Max(0, (int)x0 - 1), bx1 = Math.Min(w - 1, (int)x1 + 1), by0 = Math.Max(0, (int)y0 - 1), by1 = Math.Min(with.Height - 1, (int)y1 + 1);
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = by0; y <= by1; y++)
            for (int x = bx0; x <= bx1; x++)
            {
                int k = y * w + x;
                if (Vector3.Distance(with.Pixels[k], without.Pixels[k]) < 0.04f) continue;
                pixels.Add(k);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y); left = Math.Min(left, x); right = Math.Max(right, x);
            }
        if (pixels.Count < 50) return null;
        var onScreen = new HashSet<int>(pixels);
        var shape = new bool[ShapeSize * ShapeSize];
        float scale = (bottom - top + 1) / (float)ShapeSize, mid = (left + right) * 0.5f;
        for (int sy = 0; sy < ShapeSize; sy++)
            for (int sx = 0; sx < ShapeSize; sx++)
            {
                int x = (int)MathF.Floor(mid + (sx + 0.5f - ShapeSize / 2f) * scale), y = (int)MathF.Floor(top + (sy + 0.5f) * scale);
                shape[sy * ShapeSize + sx] = x >= 0 && x < w && onScreen.Contains(y * w + x);
            }
        return new Silhouette(kind, place, shape, pixels, pixels.Select(k => with.Pixels[k]).ToArray());
    }

    private static float Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return both / (float)Math.Max(1, either);
    }
}
