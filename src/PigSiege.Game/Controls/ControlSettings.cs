using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Controls;

public enum FireMode { Hold, Toggle, Auto }

public enum AimAssistLevel { Off, Light, Strong }

public enum ColourFilter { Off, Deuteranopia, Protanopia, Tritanopia }

/// <summary>
/// The control and accessibility preferences. Those that change play (bindings, dead zones, aim
/// sensitivity, fire modes, aim assist, one-hand mode) are read once when a run starts, so a run is the
/// same from its first frame to its last; the rest (UI scale, colour filter, sound cues, rumble) apply
/// at once.
/// </summary>
public sealed class ControlSettings
{
    public const string BindingsKey = "bindings";
    public const string LeftInnerKey = "deadzone.left", LeftOuterKey = "deadzone.left.outer";
    public const string RightInnerKey = "deadzone.right", RightOuterKey = "deadzone.right.outer";
    public const string SensitivityKey = "aim.sensitivity";
    public const string MouseFireKey = "firemode.mouse", PadFireKey = "firemode.pad";
    public const string AimAssistKey = "aimassist";
    public const string OneHandKey = "onehand";
    public const string UiScaleKey = "uiscale";
    public const string ColourFilterKey = "colourfilter";
    public const string SoundCuesKey = "soundcues";
    public const string RumbleKey = "rumble";

    /// <summary>
    /// The keys whose values change how a run plays, read when it starts: a replay of a run needs their
    /// values. Sound cues are among them because they add the marks' objects to the run, and the UI scale
    /// because it moves the controls a pointer press may land on.
    /// </summary>
    public static readonly string[] PlayKeys =
        [BindingsKey, LeftInnerKey, LeftOuterKey, RightInnerKey, RightOuterKey, SensitivityKey, MouseFireKey, PadFireKey, AimAssistKey, OneHandKey, SoundCuesKey, UiScaleKey];

    public const float DefaultInner = 0.2f, DefaultOuter = 0f, MaxDeadZone = 0.5f;
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;
    public static readonly int[] UiScales = [75, 100, 125, 150, 175, 200];

    public Bindings Bindings { get; set; } = new();
    public StickFilter LeftStick { get; set; } = new(DefaultInner, DefaultOuter, 1f);
    public StickFilter RightStick { get; set; } = new(DefaultInner, DefaultOuter, 1f);
    public FireMode MouseFire { get; set; } = FireMode.Hold;
    public FireMode PadFire { get; set; } = FireMode.Auto;
    public AimAssistLevel AimAssist { get; set; } = AimAssistLevel.Off;
    public bool OneHand { get; set; }
    public int UiScale { get; set; } = 100;
    public ColourFilter Filter { get; set; } = ColourFilter.Off;
    public bool SoundCues { get; set; }
    /// <summary>Percent, 0 (off) to 100.</summary>
    public int Rumble { get; set; } = 100;

    /// <summary>The settings a run started with (or the stored ones, before any run).</summary>
    public static ControlSettings Of(Game game)
    {
        var s = game.Service<ControlSettings>();
        if (s is null) game.AddService(s = Load(game));
        return s;
    }

    /// <summary>Reads the stored settings afresh, as a run does at its start.</summary>
    public static ControlSettings BeginRun(Game game)
    {
        var s = Load(game);
        game.AddService(s);
        return s;
    }

    public static ControlSettings Load(Game game)
    {
        var p = game.Prefs;
        var s = new ControlSettings();
        var text = p.HasKey(BindingsKey) ? p.GetString(BindingsKey) : null;
        var bindings = Bindings.Parse(text, out var problem);
        if (bindings is null)
        {
            game.Log.Once(LogLevel.Warning, "bindings-damaged", $"controls: the saved bindings are damaged ({problem}); the defaults are used");
            bindings = new Bindings();
        }
        s.Bindings = bindings;
        s.LeftStick = new StickFilter(Float(p, LeftInnerKey, DefaultInner, 0, MaxDeadZone), Float(p, LeftOuterKey, DefaultOuter, 0, MaxDeadZone), 1f);
        s.RightStick = new StickFilter(Float(p, RightInnerKey, DefaultInner, 0, MaxDeadZone), Float(p, RightOuterKey, DefaultOuter, 0, MaxDeadZone),
            Float(p, SensitivityKey, 1f, MinSensitivity, MaxSensitivity));
        s.MouseFire = Named(p, MouseFireKey, FireMode.Hold);
        s.PadFire = Named(p, PadFireKey, FireMode.Auto);
        s.AimAssist = Named(p, AimAssistKey, AimAssistLevel.Off);
        s.OneHand = p.HasKey(OneHandKey) && p.GetInt(OneHandKey) == 1;
        int scale = p.HasKey(UiScaleKey) ? p.GetInt(UiScaleKey) : 100;
        s.UiScale = Array.IndexOf(UiScales, scale) >= 0 ? scale : 100;
        s.Filter = Named(p, ColourFilterKey, ColourFilter.Off);
        s.SoundCues = p.HasKey(SoundCuesKey) && p.GetInt(SoundCuesKey) == 1;
        s.Rumble = p.HasKey(RumbleKey) ? Math.Clamp(p.GetInt(RumbleKey), 0, 100) : 100;
        return s;
    }

    /// <summary>Writes every setting back (the pages call this after each change).</summary>
    public void Store(Game game)
    {
        var p = game.Prefs;
        p.SetString(BindingsKey, Bindings.Serialize());
        p.SetFloat(LeftInnerKey, LeftStick.Inner);
        p.SetFloat(LeftOuterKey, LeftStick.Outer);
        p.SetFloat(RightInnerKey, RightStick.Inner);
        p.SetFloat(RightOuterKey, RightStick.Outer);
        p.SetFloat(SensitivityKey, RightStick.Sensitivity);
        p.SetString(MouseFireKey, Name(MouseFire));
        p.SetString(PadFireKey, Name(PadFire));
        p.SetString(AimAssistKey, Name(AimAssist));
        p.SetInt(OneHandKey, OneHand ? 1 : 0);
        p.SetInt(UiScaleKey, UiScale);
        p.SetString(ColourFilterKey, Name(Filter));
        p.SetInt(SoundCuesKey, SoundCues ? 1 : 0);
        p.SetInt(RumbleKey, Rumble);
        p.Save();
    }

    public ControlSettings Clone()
    {
        var c = (ControlSettings)MemberwiseClone();
        c.Bindings = Bindings.Clone();
        return c;
    }

    public static string Name<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();

    private static T Named<T>(PreferenceStore p, string key, T fallback) where T : struct, Enum
    {
        if (!p.HasKey(key)) return fallback;
        var text = p.GetString(key);
        foreach (var v in Enum.GetValues<T>())
            if (string.Equals(Name(v), text, StringComparison.Ordinal)) return v;
        return fallback;
    }

    private static float Float(PreferenceStore p, string key, float fallback, float min, float max)
    {
        if (!p.HasKey(key)) return fallback;
        float v = p.GetFloat(key);
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
    }

    public static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
}
