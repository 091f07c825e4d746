/*
 * Measures how long whole frames take in a real window and prints the figures as text lines. Run
 * opens the window, times frames of a still empty game, fills the game with FramesScene or, with
 * --level, the real level, then warms up and times the loaded frames. The order matters, since the
 * empty figure is the divisor for the loaded one and has to be taken before anything is built.
 * FramesScene assembles its objects from engine components, and small private components (Wander,
 * Shooter, FaceCamera, HudTicker, PauseButton) keep them changing while frames are timed. With
 * --menu the run is handed to MenuFrames instead.
 */
using System.Diagnostics;
using System.Numerics;
using PigSiege.Desktop;
using PigSiege.Desktop.Rendering;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// Whole frames in the real window: a test scene of 80 composed figures walking about, a ground, 40 boxes,
/// world-space health bars, a smoke effect, music and gunshots and a HUD, drawn without vsync. Reports the median and 99th
/// percentile frame time, its ratio to an empty frame (clear and present only) measured first in the same
/// window, whether it multisampled, and the share of the frame spent outside the GL driver (game frame,
/// draw lists, our renderer's own work). Needs a display; here run it under Xvfb with software GL:
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/PigSiege.Bench -- frames
/// Options: --frames N (default 3600), --warmup N (default 120), --empty-frames N (default 600),
/// --screenshot PATH (the last frame), --antialiasing auto|on|off (default auto, as the game; --no-msaa is off),
/// --menu (the real menu with its scrolling background, then the real level under load, in one run).
/// </summary>
public sealed class FramesBench : IBench
{
    public string Name => "frames";

    /// <summary>
    /// Returns 1 when there is no display, checked before any game or window is created. Otherwise
    /// it returns 0, or the result of the menu run.
    /// </summary>
    public int Run(string[] args)
    {
        // IntOption turns down zero and negative counts, so there is at least one frame and the
        // indexing into the sorted times below stays in range. For the same reason --warmup 0
        // gives 120 warm-up frames, not none.
        int frames = IntOption(args, "--frames", 3600);
        int warmup = IntOption(args, "--warmup", 120);
        int shotAt = Array.IndexOf(args, "--screenshot");
        // The path is taken only when an argument follows the option; a trailing --screenshot is
        // ignored and no picture is saved.
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        if (!WindowRun.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("frames: needs a display; run it under Xvfb, e.g.");
            Console.Error.WriteLine("  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/PigSiege.Bench -- frames");
            return 1;
        }

        // Set before the window opens, because raylib logs information lines while opening one and
        // they would mix with the results.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var game = HeadlessHost.CreateGame(new GameOptions { Seed = 7 });
        EngineSystems.AddAll(game);
        // The --no-msaa switch wins over --antialiasing. A null from Parse falls back to Auto.
        var antialiasing = Array.IndexOf(args, "--no-msaa") >= 0 ? Antialiasing.Off
            : AntialiasingSetting.Parse(StringOption(args, "--antialiasing")) ?? Antialiasing.Auto;
        using var window = new DesktopWindow(game, vsync: false, antialiasing: antialiasing);
        // Leaves before the empty frames are timed and before a scene is built, so --empty-frames,
        // --level and --screenshot have no effect together with --menu.
        if (Array.IndexOf(args, "--menu") >= 0) return MenuFrames.Run(Name, game, window, frames, warmup);
        // Has to run while the game is still empty: the same window draws whatever the game holds,
        // so building first would put the scene's cost into the baseline.
        double empty = EmptyFrameMedian(window, IntOption(args, "--empty-frames", 600));
        int draws = 0, items = 0;
        bool level = Array.IndexOf(args, "--level") >= 0;
        LevelLoad? load = null;
        if (level)
        {
            // The real level under the sim's load: 60 zombies chasing the pig round its circle, 20 devils firing, 50 bullets.
            PigSiege.Content.GameContent.Start(game, 1);
            // Sim only stores the load's settings. The zombies, devils and bullets are created by
            // Keep, which is passed to each frame below, so the warm-up frames also fill the
            // level.
            load = LevelLoad.Sim(game);
        }
        else game.Build(() => FramesScene.Build(game));

        for (int i = 0; i < warmup; i++) window.Frame(load is null ? null : load.Keep);
        var total = new double[frames];
        long allTicks = 0, driverTicks = 0, gameTicks = 0, presentTicks = 0;
        // Counts this thread's allocations only. It is read after the array of times is made, so
        // that array is left out; with --level, the delegate made from load.Keep on each pass of
        // the loop is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            bool last = i == frames - 1;
            // The screenshot callback is handed over on the last frame alone, so at most one of
            // the measured frames carries it.
            window.Frame(load is null ? null : load.Keep, last && shot is not null ? () => Screenshot.Save(shot, Console.Error) : null);
            var t = window.LastFrame;
            // Stopwatch ticks to milliseconds: at a frequency of 1,000,000,000 ticks per second,
            // 16,000,000 ticks are 16 ms.
            total[i] = t.Total * 1000.0 / Stopwatch.Frequency;
            allTicks += t.Total;
            driverTicks += t.Driver;
            gameTicks += t.Game;
            presentTicks += t.Present;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Read once after the loop, so the mesh, draw call and interface item counts describe the
        // end of the run and are not averages.
        draws = window.Scene.DrawCount;
        int calls = window.Scene.DrawCalls;
        items = window.Ui.ItemCount;

        Array.Sort(total);
        // Takes the upper middle value without averaging: of 3600 sorted times it is index 1800.
        double median = total[frames / 2];
        // Nearest-rank percentile: for 3600 frames the rank is 3564, index 3563, which leaves 36
        // slower frames. For 10 frames the rank rounds up from 9.9 to 10, so the slowest frame is
        // reported.
        double p99 = total[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        // A ratio of sums over the run, so long frames weigh more than short ones. With 300 driver
        // ticks out of 400 it gives 0.25. The cast keeps the division from being done in whole
        // numbers.
        double outside = allTicks > 0 ? 1 - (double)driverTicks / allTicks : 0;
        double gameShare = allTicks > 0 ? (double)gameTicks / allTicks : 0;
        double presentShare = allTicks > 0 ? (double)presentTicks / allTicks : 0;
        Console.WriteLine($"renderer=\"{window.Renderer}\" antialiasing={AntialiasingSetting.Name(antialiasing)} empty_ms={empty:0.###}");
        Console.WriteLine($"frames={frames} meshes={draws} mesh_draw_calls={calls} ui_items={items} screen={game.Screen().Width}x{game.Screen().Height} " +
                          $"game_share={gameShare:0.###} present_share={presentShare:0.###} bytes_per_frame={allocated / Math.Max(1, frames)} exceptions={game.ExceptionCount}");
        Console.WriteLine(Program.Line(Name, ("median_ms", median), ("p99_ms", p99), ("empty_ratio", median / empty),
            ("msaa", window.Multisampled ? "on" : "off"), ("outside_gl_share", outside)));
        return 0;
    }

    /// <summary>The median of frames with nothing in the game: clearing, the interface pass and presenting.</summary>
    private static double EmptyFrameMedian(DesktopWindow window, int frames)
    {
        // These 60 frames are thrown away so that first-frame costs stay out of the baseline; the
        // number does not follow --warmup.
        for (int i = 0; i < 60; i++) window.Frame();
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            window.Frame();
            times[i] = window.LastFrame.Total * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    /// <summary>
    /// Returns whatever follows the first occurrence of the name, even another option, or null when
    /// the name is absent or comes last.
    /// </summary>
    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Falls back without a message when the option is missing, has no value, is not a whole
    /// number, or is zero or less: --frames 0 runs 3600 frames.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}

/// <summary>The benchmark's scene, made of the same parts the game's own models use.</summary>
public static class FramesScene
{
    /// <summary>
    /// HealthBars counts figures from index 0, so it has an effect only up to the value of Figures.
    /// </summary>
    public const int Figures = 80, Boxes = 40, HealthBars = 20;

    public static void Build(Game game)
    {
        // A fixed seed gives the same layout on each run. Boxes, figures and health bars draw from
        // this one generator in turn, so an added or removed draw shifts what comes after it and
        // makes results hard to compare with earlier ones.
        var rng = new System.Random(7);

        var cam = game.CreateObject("Main Camera");
        // The tag marks the main camera, which FaceCamera asks for through Camera.Main; without
        // one the health bars keep their own rotation.
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 17, -21);
        cam.Transform.LookAt(new Vector3(0, 0, 2));
        cam.Add<Camera>(c => { c.fieldOfView = 55; c.farClip = 120; c.background = new Color(0.55f, 0.72f, 0.88f); });

        var sun = game.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(new Vector3(50, 35, 0));
        sun.Add<Light>(l => { l.kind = LightKind.Directional; l.color = new Color(1f, 0.95f, 0.85f); l.intensity = 0.9f; });
        game.CreateObject("Lighting").Add<SceneLighting>(s => s.ambient = new Color(0.38f, 0.4f, 0.48f));

        var lamp = game.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(-6, 2.5f, 4);
        lamp.Add<Light>(l => { l.kind = LightKind.Point; l.color = new Color(1f, 0.6f, 0.2f); l.intensity = 1.5f; l.range = 9; });

        var ground = game.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        ground.Add<MeshRenderer>(m => { m.shape = Shape.Plane; m.color = new Color(0.36f, 0.6f, 0.3f); });

        for (int i = 0; i < Boxes; i++)
        {
            var box = game.CreateObject("Box " + i);
            float s = 0.8f + (float)rng.NextDouble() * 1.6f;
            // The centre is raised by half the height so that the box stands on the ground: with s
            // = 2 it sits at y = 1.
            box.Transform.Position = new Vector3(Spread(rng, 26), s * 0.5f, Spread(rng, 26));
            box.Transform.LocalScale = new Vector3(s, s, s * (0.6f + (float)rng.NextDouble()));
            box.Transform.Rotation = MathX.Euler(new Vector3(0, (float)rng.NextDouble() * 90, 0));
            float shade = 0.45f + (float)rng.NextDouble() * 0.3f;
            box.Add<MeshRenderer>(m => { m.shape = Shape.Box; m.color = new Color(shade, shade * 0.8f, shade * 0.55f); });
        }

        for (int i = 0; i < Figures; i++)
        {
            // Indices 0, 3, 6 up to 78 are pink, which makes 27 pink figures and 53 green ones.
            var figure = Figure(game, "Figure " + i, i % 3 == 0 ? new Color(0.96f, 0.62f, 0.66f) : new Color(0.45f, 0.62f, 0.35f));
            figure.Transform.Position = new Vector3(Spread(rng, 22), 0, Spread(rng, 22));
            figure.Add<Wander>(w => { w.speed = 1 + (float)rng.NextDouble() * 2; w.turnRate = 20 + (float)rng.NextDouble() * 60; });
            if (i < HealthBars) HealthBar(game, figure, 0.3f + 0.7f * (float)rng.NextDouble());
        }

        var smoke = game.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(4, 0.5f, 6);
        smoke.Transform.Rotation = MathX.Euler(new Vector3(-90, 0, 0));
        smoke.Add<ParticleEffect>(p =>
        {
            p.color = new Color(0.5f, 0.5f, 0.5f, 0.8f); p.endColor = new Color(0.8f, 0.8f, 0.8f, 0);
            p.count = 30; p.loop = true; p.repeatEvery = 0.25f; p.spread = 25; p.speed = 2.5f;
            p.size = 0.5f; p.endSize = 2.5f; p.lifetime = 2f;
        });

        var music = game.CreateObject("Music");
        music.Add<SoundSource>(a => { a.clip = PigSiege.Content.SoundRecipes.MusicLoop(); a.loop = true; a.playOnStart = true; a.isMusic = true; a.volume = 0.4f; });
        var gun = game.CreateObject("Gun");
        gun.Add<SoundSource>(a => a.clip = PigSiege.Content.SoundRecipes.PistolShot());
        // Shooter looks for the SoundSource on its own object, so both have to be on Gun. The
        // source has no playOnStart; Shooter is what sets it off.
        gun.Add<Shooter>();

        Hud(game);
    }

    /// <summary>
    /// Maps a draw from 0 up to 1 onto -half to half: a draw of 0.75 with half = 26 gives 13.
    /// </summary>
    private static float Spread(System.Random rng, float half) => ((float)rng.NextDouble() * 2 - 1) * half;

    /// <summary>A pig-like figure: body, head, snout, eyes, ears, four legs; ten parts.</summary>
    private static SceneObject Figure(Game game, string name, Color skin)
    {
        // The root carries no mesh of its own. The parts are its children, so moving or turning
        // the root, as Build and Wander do, carries the whole figure.
        var root = game.CreateObject(name);
        var dark = new Color(0.1f, 0.08f, 0.08f);
        Part(game, root, "Body", Shape.Capsule, skin, new Vector3(0, 0.9f, 0), new Vector3(0.9f, 0.5f, 0.9f), new Vector3(90, 0, 0));
        Part(game, root, "Head", Shape.Sphere, skin, new Vector3(0, 1.25f, 0.85f), new Vector3(0.75f, 0.75f, 0.75f), default);
        Part(game, root, "Snout", Shape.Cylinder, new Color(skin.R * 0.9f, skin.G * 0.75f, skin.B * 0.75f), new Vector3(0, 1.15f, 1.22f), new Vector3(0.32f, 0.08f, 0.32f), new Vector3(90, 0, 0));
        Part(game, root, "Eye L", Shape.Sphere, dark, new Vector3(-0.18f, 1.4f, 1.15f), new Vector3(0.1f, 0.1f, 0.1f), default);
        Part(game, root, "Eye R", Shape.Sphere, dark, new Vector3(0.18f, 1.4f, 1.15f), new Vector3(0.1f, 0.1f, 0.1f), default);
        Part(game, root, "Ear", Shape.Box, skin, new Vector3(0, 1.62f, 0.7f), new Vector3(0.6f, 0.12f, 0.15f), new Vector3(0, 0, 0));
        for (int leg = 0; leg < 4; leg++)
        {
            // The lowest bit picks the side and the upper half picks the end: legs 0 and 1 are the
            // front pair at z = 0.45, legs 2 and 3 the back pair, with even ones at x = -0.28.
            float x = leg % 2 == 0 ? -0.28f : 0.28f, z = leg < 2 ? 0.45f : -0.45f;
            Part(game, root, "Leg " + leg, Shape.Cylinder, skin, new Vector3(x, 0.3f, z), new Vector3(0.22f, 0.3f, 0.22f), default);
        }
        return root;
    }

    /// <summary>
    /// Sets local values only, so a part's offset, scale and rotation are relative to the parent
    /// wherever that stands.
    /// </summary>
    private static void Part(Game game, SceneObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, Vector3 euler)
    {
        var o = game.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = MathX.Euler(euler);
        o.Add<MeshRenderer>(m => { m.shape = shape; m.color = color; });
    }

    private static void HealthBar(Game game, SceneObject figure, float fill)
    {
        var bar = game.CreateObject("Health Canvas", figure);
        bar.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        // At 0.012 world units per canvas unit, the 100 by 14 canvas is 1.2 wide and 0.168 high in
        // the world.
        bar.Add<Canvas>(c => { c.mode = CanvasMode.World; c.referenceWidth = 100; c.referenceHeight = 14; c.worldUnitsPerUnit = 0.012f; });
        bar.Add<FaceCamera>();
        var back = game.CreateObject("Background", bar);
        back.Add<UiRect>(r => r.Stretch());
        back.Add<Image>(i => i.color = new Color(0.15f, 0.15f, 0.15f, 0.9f));
        var fillObject = game.CreateObject("Fill", bar);
        fillObject.Add<UiRect>(r => r.Stretch());
        fillObject.Add<Image>(i => { i.color = new Color(0.2f, 0.85f, 0.25f); i.fillMethod = FillMethod.Horizontal; i.fillAmount = fill; });
        var text = game.CreateObject("Hit Points", bar);
        text.Add<UiRect>(r => r.Place(new Vector2(0.5f, 1), new Vector2(0, 14), new Vector2(100, 20)));
        // The cast cuts the fraction off: a fill of 0.58 gives 11.6 and shows 11/20.
        text.Add<Label>(l => { l.text = $"<color=#ffe040>{(int)(fill * 20)}</color>/20"; l.fontSize = 18; });
    }

    private static void Hud(Game game)
    {
        var hud = game.CreateObject("HUD");
        hud.Add<Canvas>();
        var score = game.CreateObject("Score", hud);
        score.Add<UiRect>(r => r.Place(new Vector2(0, 1), new Vector2(24, -20), new Vector2(600, 40)));
        score.Add<Label>(l =>
        {
            l.text = "Score <color=yellow>1280</color>  Wave <color=#ff6040>7</color>  Money <color=lime>$42</color>";
            l.fontSize = 30; l.alignment = TextAlign.UpperLeft;
        });

        var slider = game.CreateObject("Health", hud);
        slider.Add<UiRect>(r => r.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(300, 26)));
        slider.Add<Image>(i => i.color = new Color(0.1f, 0.1f, 0.1f, 0.7f));
        var area = game.CreateObject("Fill Area", slider);
        area.Add<UiRect>(r => r.Stretch());
        var fill = game.CreateObject("Fill", area);
        // The rectangle is kept because the Slider added below needs a reference to it, so the
        // fill has to be created first.
        var fillRect = fill.Add<UiRect>(r => r.Stretch());
        fill.Add<Image>(i => i.color = new Color(0.9f, 0.2f, 0.25f));
        slider.Add<Slider>(s => { s.fillRect = fillRect; s.maxValue = 100; s.value = 70; });

        Stick(game, hud, "Move Stick", new Vector2(0, 0), new Vector2(170, 170), JoystickRole.Move);
        Stick(game, hud, "Aim Stick", new Vector2(1, 0), new Vector2(-170, 170), JoystickRole.Aim);

        var button = game.CreateObject("Build", hud);
        button.Add<UiRect>(r => r.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(180, 56)));
        button.Add<Image>(i => { i.sprite = "button"; i.color = new Color(0.95f, 0.75f, 0.2f); });
        button.Add<Button>();
        var text = game.CreateObject("Text", button);
        text.Add<UiRect>(r => r.Stretch());
        text.Add<Label>(l => { l.text = "BUILD <color=#303030>(5)</color>"; l.fontSize = 26; l.color = new Color(0.15f, 0.1f, 0.05f); });

        // HudTicker finds this object by the path HUD/Reload. Renaming it or moving it to another
        // parent would stop its animation without an error.
        var reload = game.CreateObject("Reload", hud);
        reload.Add<UiRect>(r => r.Place(new Vector2(1, 1), new Vector2(-24, -70), new Vector2(300, 10)));
        reload.Add<Image>(i => { i.color = new Color(0.3f, 0.6f, 1f); i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0.4f; });
        hud.Add<HudTicker>();
        hud.Add<PauseButton>();
    }

    /// <summary>An immediate-mode button and box, drawn and hit-tested each interface pass.</summary>
    private sealed class PauseButton : Component, IInterfaceListener
    {
        public int clicks;

        public void OnInterface(ImmediateGui gui)
        {
            var screen = Game.Screen();
            // The rectangles are worked out from the screen size on each pass and so follow the
            // window: 1280 wide puts the button's left edge at 580. The count is raised before the
            // label is drawn, so a click shows in the same pass.
            if (gui.Button(new Rect(screen.Width * 0.5f - 60, 16, 120, 40), "Pause")) clicks++;
            gui.Box(new Rect(screen.Width - 220, screen.Height - 120, 200, 100), "Immediate box");
            gui.Label(new Rect(screen.Width - 210, screen.Height - 84, 190, 60), $"clicks: {clicks}");
        }
    }

    private static void Stick(Game game, SceneObject hud, string name, Vector2 anchor, Vector2 position, JoystickRole role)
    {
        var stick = game.CreateObject(name, hud);
        var back = stick.Add<UiRect>(r => r.Place(anchor, position, new Vector2(220, 220)));
        stick.Add<Image>(i => { i.sprite = "circle"; i.color = new Color(1, 1, 1, 0.25f); });
        var knob = game.CreateObject("Handle", stick);
        var knobRect = knob.Add<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90)));
        knob.Add<Image>(i => { i.sprite = "knob"; i.color = new Color(1, 1, 1, 0.6f); });
        // The Joystick works on the two rectangles made above, the stick's own and that of the
        // knob inside it, so it is added last.
        stick.Add<Joystick>(j => { j.background = back; j.handle = knobRect; j.role = role; });
    }

    /// <summary>Walks forward, turning slowly, and keeps inside the field.</summary>
    private sealed class Wander : Component
    {
        public float speed = 1.5f;
        public float turnRate = 40;

        /// <summary>
        /// Turns first and then steps along the new heading. Beyond 24 units from the origin the
        /// turn rate becomes 120 degrees per second; comparing squares saves a root, so at (20, 0,
        /// 15) the 625 exceeds 576. Both changes are scaled by the frame's time, so pace does not
        /// depend on frame rate.
        /// </summary>
        protected internal override void OnFrame()
        {
            var t = Transform;
            var p = t.Position;
            float turn = p.LengthSquared() > 24 * 24 ? 120 : turnRate;
            t.Rotate(new Vector3(0, turn * Time.Delta, 0));
            t.Position = p + t.Forward * speed * Time.Delta;
        }
    }

    /// <summary>Fires a shot sound a few times a second, as the pig's gun would.</summary>
    private sealed class Shooter : Component
    {
        private float _wait;

        /// <summary>
        /// The wait starts at zero, so the first frame fires. It is reset to 0.3 and not added to,
        /// so overshoot is dropped: with frames of 0.016 s a shot comes every 19 frames, about
        /// 0.304 s apart.
        /// </summary>
        protected internal override void OnFrame()
        {
            _wait -= Time.Delta;
            if (_wait > 0) return;
            _wait = 0.3f;
            Get<SoundSource>()?.Play();
        }
    }

    /// <summary>Keeps a world canvas facing the main camera.</summary>
    private sealed class FaceCamera : Component
    {
        /// <summary>
        /// The bar is a child of a figure that Wander turns in OnFrame, so the rotation is set
        /// again in the after-frame step. It copies the camera's rotation instead of aiming at its
        /// position, which keeps the bars parallel to one another.
        /// </summary>
        protected internal override void OnAfterFrame()
        {
            var cam = Camera.Main(Game);
            if (cam is null) return;
            Transform.Rotation = cam.Transform.Rotation;
        }
    }

    /// <summary>Changes the HUD's numbers every frame, as a running game would.</summary>
    private sealed class HudTicker : Component
    {
        private Slider? _health;
        private Image? _reload;

        /// <summary>
        /// Looks both targets up once so that OnFrame need not search the tree. One that is not
        /// found stays null and is skipped there.
        /// </summary>
        protected internal override void OnStarted()
        {
            _health = Object.GetInChildren<Slider>();
            _reload = Game.Find("HUD/Reload")?.Get<Image>();
        }

        protected internal override void OnFrame()
        {
            float t = (float)Time.Now;
            // Swings between 0 and 100, the slider's full range, about once in 9 seconds,
            // replacing the starting value of 70.
            if (_health is not null) _health.value = 50 + 50 * MathF.Sin(t * 0.7f);
            // Climbs from 0 towards 1 and starts again every 2 seconds: at t = 3 it is 1.5 % 1,
            // which is 0.5.
            if (_reload is not null) _reload.fillAmount = t * 0.5f % 1f;
        }
    }
}
