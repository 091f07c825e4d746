using System.Numerics;
using PigSiege.Controls;
using PigSiege.Engine;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Content.Level;

/// <summary>
/// The run's controls, read from the preferences once as the level is built: the movement keys and both
/// sticks' dead zones, the fire modes, aim assist or one-hand play (named on the HUD while on), the
/// gamepad's back button in panels, and rumble on hits.
/// </summary>
public static class PlayControls
{
    public const string AssistLabelName = "AssistState";

    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var settings = ControlSettings.BeginRun(game);
        var hud = ctx.Hud;
        var b = settings.Bindings;
        hud.Move.keyUp = b.KeyOf(PlayAction.MoveUp);
        hud.Move.keyDown = b.KeyOf(PlayAction.MoveDown);
        hud.Move.keyLeft = b.KeyOf(PlayAction.MoveLeft);
        hud.Move.keyRight = b.KeyOf(PlayAction.MoveRight);
        var left = settings.LeftStick;
        var right = settings.RightStick;
        hud.Move.GamepadFilter = left.Apply;
        hud.Aim.GamepadFilter = right.Apply;

        var fire = new FireControl(game);
        hud.Aim.MouseAimHeld = fire.MouseAimHeld;
        var gun = ctx.Pig.Object.Need<Gun>();
        gun.fireControl = fire;
        gun.assistCone = settings.OneHand ? 360 : AimAssist.Cone(settings.AimAssist);
        Glyphs.ApplyBack(game, b);

        string state = settings.OneHand ? "ONE-HAND MODE" : settings.AimAssist == AimAssistLevel.Off ? "" : "AIM ASSIST " + settings.AimAssist.ToString().ToUpperInvariant();
        // Made only when on: a run with the defaults holds exactly the objects it always did.
        if (state.Length > 0)
            UiKit.Label(game, hud.Canvas, AssistLabelName, UiKit.TopLeft, new(24, -122), new(300, 26), state, 18, UiKit.Accent, TextAlign.MiddleLeft);

        ctx.Pig.Object.Add<RumbleOnHits>();
        Palettes.ApplyHud(game, settings.Filter);
        hud.Health.gradient = Palettes.Health(settings.Filter);
        BoundPrompts(game, hud.Canvas);
        if (settings.SoundCues) Cues(game, hud.Canvas);
    }

    public const string CuesName = "SoundCues";
    public const int CueMarks = 6;

    /// <summary>The sound cues' marks and caption, made only for a run that shows them.</summary>
    private static void Cues(Game game, SceneObject canvas)
    {
        var overlay = UiKit.Stretched(game, canvas, CuesName);
        var marks = new UiRect?[CueMarks];
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = UiKit.Image(game, overlay, "Cue " + i, Vector2.Zero, Vector2.Zero, new(64, 40), new Color(0.05f, 0.05f, 0.08f, 0.85f), "panel");
            mark.raycastTarget = false;
            mark.Need<UiRect>().pivot = new Vector2(0.5f, 0.5f);
            UiKit.Label(game, mark.Object, "Arrow", UiKit.Centre, Vector2.Zero, new(64, 40), "", 22, UiKit.Accent);
            marks[i] = mark.Need<UiRect>();
            mark.Object.SetActive(false);
        }
        var caption = UiKit.Label(game, overlay, "CueCaption", new(0, 0.5f), new(24, 60), new(440, 32), "", 20, Color.White, TextAlign.MiddleLeft);
        overlay.Add<SoundCues>(c => { c.marks = marks; c.caption = caption; });
    }

    /// <summary>The object named <paramref name="name"/> below <paramref name="root"/>, shown or hidden.</summary>
    private static SceneObject? Below(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.Object.Name == name) return child.Object;
            if (Below(child.Object, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The prompts that name a control name the one bound, on the device used last.</summary>
    private static void BoundPrompts(Game game, SceneObject canvas)
    {
        if (Below(canvas, "PausePanel")?.FindChild("Keys")?.Get<Label>() is { } keys)
            keys.Object.Add<BoundPrompt>(p => { p.label = keys; p.text = PauseText; });
        // The health bar says what its colour says: "+" while it holds, "!" when it runs low.
        if (Below(canvas, "HealthCaption")?.Get<Label>() is { } healthCaption)
            healthCaption.Object.Add<BoundPrompt>(p => { p.label = healthCaption; p.text = HealthText; });
        foreach (var (name, caption, action) in new[] { (BuildMode.BuildButtonName, "BUILD", PlayAction.Build), (BuildMode.CancelName, "CANCEL", PlayAction.Cancel) })
        {
            if ((game.Find(name) ?? Below(canvas, name))?.FindChild("Text")?.Get<Label>() is not { } label) continue;
            float size = label.fontSize;
            float width = (label.Object.Transform.Parent?.Object.Get<UiRect>()?.sizeDelta.X ?? 150) - 12;
            label.Object.Add<BoundPrompt>(p => { p.label = label; p.text = g => ButtonText(g, caption, action); p.fitWidth = width; p.fontSize = size; });
        }
    }

    public static string HealthText(Game game)
    {
        var pig = game.FindWithTag(Frame.Tags.Character)?.Get<JoystickPlayerExample>();
        return pig is { maxHealth: > 0 } p && p.currentHealth <= p.maxHealth * SoundCues.LowHealth ? "! LOW" : "+ HEALTH";
    }

    public static string PauseText(Game game)
    {
        var b = ControlSettings.Of(game).Bindings;
        if (Glyphs.Pad(game) && b.PadOf(PlayAction.Pause) is { } pad) return Glyphs.Join(Glyphs.PadName(pad), " to go on", "");
        var key = b.KeyOf(PlayAction.Pause);
        return key == Key.None ? "Esc to go on" : Glyphs.Join("Esc or ", Glyphs.KeyName(key), " to go on");
    }

    /// <summary>A button's caption with its bound key or button, while keyboard or gamepad is in use.</summary>
    public static string ButtonText(Game game, string caption, PlayAction action)
    {
        // A blocked preview turns BUILD red; the words say it too.
        if (action == PlayAction.Build && KindMarkers.BlockedPreview(game) is not null) return "X BLOCKED";
        if (Input.Of(game).LastDevice == InputDevice.Touch) return caption;
        var name = Glyphs.For(game, action);
        return name == Glyphs.Unbound ? caption : Glyphs.Join(caption, " (", Glyphs.Join(name, ")", ""));
    }
}
