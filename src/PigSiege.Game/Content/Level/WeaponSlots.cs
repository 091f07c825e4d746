/*
 * Lays out the HUD's row of gun buttons and draws each gun's picture from its own meshes. Build
 * walks one table of slot name, gun and unlock points, giving each slot an image, a button, a
 * sound and an Uzi component. Once the loop ends, the slots share one array of images and a
 * SlotKeys on the canvas receives the slots in table order. The guns and the HUD canvas must
 * already be in the context.
 */
using System.Globalization;
using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Content.Level;

/// <summary>
/// The slot row at the bottom of the HUD: one button per gun with the gun's picture, a lock and the
/// points it needs while locked, the key that selects it, and the green highlight of the held gun.
/// </summary>
public static class WeaponSlots
{
    public const string RowName = "SlotRow";
    public const string PistolSlot = "slot1 (0pistol)";
    public const string LockName = "lock";
    public const string PointsName = "ptsneeded";
    public const float ButtonSize = 92f;
    public const float Gap = 12f;

    /// <summary>
    /// The samples are computed on the first read of Select, and that one clip then serves every
    /// slot.
    /// </summary>
    private static readonly Lazy<AudioClip> SelectSound = new(SelectClip);
    /// <summary>The slide-and-click of picking a gun up.</summary>
    public static AudioClip Select => SelectSound.Value;

    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var canvas = ctx.Hud.Canvas;
        var guns = ctx.Guns;
        // Five buttons and four gaps make 508 units. The 5 and 4 here and the -2 in the loop
        // assume five entries, so change them together with the table.
        var row = UiKit.Rect(game, canvas, RowName, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(5 * ButtonSize + 4 * Gap, ButtonSize));
        // Under every other part of the HUD, so the pause and end panels cover it.
        row.Transform.SetAsFirstSibling();
        // Order sets both the place from left to right and the number on the key label. Zero
        // points means the slot starts unlocked.
        var entries = new (string Name, SceneObject Gun, int Points)[]
        {
            (PistolSlot, guns.Pistol, 0),
            (Names.SlotShotgun, guns.Shotgun, WeaponTuning.ShotgunUnlock),
            (Names.SlotUzi, guns.Uzi, WeaponTuning.UziUnlock),
            (Names.SlotSmg, guns.Smg, WeaponTuning.SmgUnlock),
            (Names.SlotAssaultRifle, guns.AssaultRifle, WeaponTuning.AssaultRifleUnlock),
        };
        var slots = new Uzi[entries.Length];
        var images = new Image?[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, gun, points) = entries[i];
            // Steps of 104 around the row's centre: slot 0 sits at -208, slot 2 at 0 and slot 4 at
            // 208.
            var x = -2 * (ButtonSize + Gap) + i * (ButtonSize + Gap);
            var o = UiKit.Rect(game, row, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(ButtonSize, ButtonSize));
            var image = o.Add<Image>(m => m.color = Color.White);
            images[i] = image;
            var button = o.Add<Button>(b => b.targetGraphic = image);
            // The face is 5 units smaller on each side, so the button's own image shows as a rim
            // around it.
            var inner = UiKit.Image(game, o, "face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonSize - 10, ButtonSize - 10), new Color(0.08f, 0.09f, 0.13f, 0.92f));
            inner.raycastTarget = false;
            GunPicture(game, inner.Object, gun, new Vector2(ButtonSize - 22, ButtonSize - 34));
            var key = UiKit.Label(game, o, "key", new Vector2(0, 1), new Vector2(8, -4), new Vector2(24, 24), (i + 1).ToString(CultureInfo.InvariantCulture), 18, new Color(1, 1, 1, 0.8f), TextAlign.UpperLeft);
            key.richText = false;
            SceneObject? lockImage = null;
            Label? label = null;
            // A slot that costs nothing gets neither lock nor label, so its Uzi receives null for
            // both.
            if (points > 0)
            {
                lockImage = Lock(game, o);
                label = UiKit.Label(game, o, PointsName, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(ButtonSize, 24), points.ToString(CultureInfo.InvariantCulture) + " pts", 18, UiKit.Accent);
            }
            var sound = o.Add<SoundSource>(s => { s.clip = Select; s.volume = 0.7f; });
            bool unlocked = points == 0;
            slots[i] = o.Add<Uzi>(u =>
            {
                u.can = unlocked;
                u.GunImage = lockImage;
                u.Gun = gun;
                u.ptsneededtxt = label;
                u.audiosource = sound;
            });
            // slots[i] is evaluated here, so the listener stays bound to this slot's component
            // after i moves on.
            button.onClick.AddListener(slots[i].Equip);
        }
        // Each slot gets the same array, indexed like the slots, so it can reach the other
        // buttons' images as well as its own.
        foreach (var s in slots) s.Buttons = images;
        canvas.Add<SlotKeys>(k => k.slots = slots);
    }

    /// <summary>A dimming veil with a padlock over a locked slot.</summary>
    private static SceneObject Lock(Game game, SceneObject slot)
    {
        var veil = UiKit.Image(game, slot, LockName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonSize - 10, ButtonSize - 10), new Color(0, 0, 0, 0.55f));
        veil.raycastTarget = false;
        var shackle = UiKit.Image(game, veil.Object, "shackle", new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(26, 26), new Color(0.85f, 0.85f, 0.9f), "circle");
        shackle.raycastTarget = false;
        var hole = UiKit.Image(game, shackle.Object, "hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 14), new Color(0.05f, 0.05f, 0.07f), "circle");
        hole.raycastTarget = false;
        // The body spans -13 to 13 and the shackle 1 to 27, so they overlap and the ring seems to
        // enter the body.
        var body = UiKit.Image(game, veil.Object, "body", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(36, 26), new Color(0.95f, 0.78f, 0.25f));
        body.raycastTarget = false;
        var keyhole = UiKit.Image(game, body.Object, "keyhole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6, 10), new Color(0.2f, 0.15f, 0.05f));
        keyhole.raycastTarget = false;
        return veil.Object;
    }

    /// <summary>
    /// The gun seen from its side, drawn from its own model: each part becomes a rectangle (a disc for
    /// round parts seen end-on) at its place along the barrel, fitted into <paramref name="size"/>.
    /// </summary>
    public static SceneObject GunPicture(Game game, SceneObject parent, SceneObject gun, Vector2 size)
    {
        var picture = UiKit.Rect(game, parent, "picture", new Vector2(0.5f, 0.5f), new Vector2(0, 4), size);
        var parts = new List<(Vector2 Centre, Vector2 Size, Color Colour, bool Round)>();
        // Starting from inverted extremes lets the first part set both corners of the bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var renderers = new List<MeshRenderer>();
        // Inactive parts count too, so a gun that is switched off still gets a picture.
        gun.GetAllInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            var local = r.Object.Transform.LocalPosition;
            var unit = MeshRenderer.UnitSize(r.shape) * r.scale;
            var euler = r.Object.Transform.LocalEulerAngles;
            // A quarter turn about x lays the part's own y along the barrel: a cylinder measuring
            // 2 by 10 by 2 is drawn 10 wide and 2 high. A quarter turn about z stands its own x
            // upright instead. One degree of slack absorbs rounding.
            bool alongZ = MathF.Abs(MathF.Abs(Wrap(euler.X)) - 90) < 1;
            bool sideways = MathF.Abs(MathF.Abs(Wrap(euler.Z)) - 90) < 1;
            // Side view: along the barrel (z) to the right, up (y) upwards.
            var extent = alongZ ? new Vector2(unit.Y, unit.Z) : sideways ? new Vector2(unit.Z, unit.X) : new Vector2(unit.Z, unit.Y);
            // A cylinder turned about z points its axis at the viewer, so it shows as a disc.
            bool round = r.shape == Shape.Sphere || (r.shape == Shape.Cylinder && sideways);
            var centre = new Vector2(local.Z, local.Y);
            parts.Add((centre, extent, r.albedo, round));
            min = Vector2.Min(min, centre - extent / 2);
            max = Vector2.Max(max, centre + extent / 2);
        }
        // Without parts the bounds are still the inverted extremes, so leave before using them.
        if (parts.Count == 0) return picture;
        var span = max - min;
        // The tighter axis sets one scale for both, which keeps the proportions. A gun 10 long and
        // 4 high in a 70 by 58 box gets min(7, 14.5) = 7 and is drawn 70 by 28. The floor of 0.001
        // prevents division by zero.
        float scale = MathF.Min(size.X / MathF.Max(span.X, 1e-3f), size.Y / MathF.Max(span.Y, 1e-3f));
        var mid = (min + max) / 2;
        int i = 0;
        foreach (var (centre, extent, colour, round) in parts)
        {
            // Subtracting the middle centres the gun, and the minimum of 2 units keeps thin parts
            // visible.
            var img = UiKit.Image(game, picture, "part " + i++, new Vector2(0.5f, 0.5f), (centre - mid) * scale, Vector2.Max(extent * scale, new Vector2(2)),
                Color.Lerp(colour, Color.White, 0.15f), round ? "circle" : null);
            img.raycastTarget = false;
        }
        return picture;
    }

    /// <summary>
    /// Brings an angle into -180 to 180, so 270 becomes -90 and one test on the absolute value
    /// catches quarter turns either way.
    /// </summary>
    private static float Wrap(float degrees)
    {
        degrees %= 360;
        return degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
    }

    private static AudioClip SelectClip()
    {
        const int rate = SoundSynth.Rate;
        var samples = new float[(int)(0.16f * rate)];
        uint noise = 7;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // The multiplication wraps around in 32 bits, and the fixed seed makes the noise
            // identical on each run.
            noise = noise * 1664525 + 1013904223;
            // The upper 24 bits divided by 2^24 give 0 up to just under 1, stretched to -1 to 1.
            float n = ((noise >> 8) / (float)(1 << 24)) * 2 - 1;
            // A short slide of noise, then a metallic click.
            float slide = n * 0.35f * MathF.Exp(-t / 0.03f) * MathF.Min(1, t / 0.004f);
            float ct = t - 0.07f;
            // Silent until 0.07 s, then a 2400 Hz tone mixed with noise that dies away within a
            // few hundredths of a second.
            float click = ct < 0 ? 0 : (MathF.Sin(ct * 2 * MathF.PI * 2400) * 0.6f + n * 0.4f) * MathF.Exp(-ct / 0.012f);
            samples[i] = slide + click;
        }
        float peak = 0;
        foreach (var x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        // Scales the loudest sample to 0.6; a silent buffer is left alone to avoid dividing by
        // zero.
        if (peak > 0) for (int i = 0; i < samples.Length; i++) samples[i] *= 0.6f / peak;
        return new AudioClip("slot select", samples, rate);
    }
}
