using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Level;

/// <summary>"PausePanel" over the whole HUD, the pause keys, and the HUD's pause button wired to them.</summary>
public static class PausePanel
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var centre = UiKit.Centre;
        var panel = UiKit.Stretched(game, ctx.Hud.Canvas, "PausePanel");
        panel.Add<Image>(i => i.color = new Color(0.03f, 0.04f, 0.08f, 0.7f));
        UiKit.Label(game, panel, "Paused", centre, new(0, 175), new(800, 90), "PAUSED", 80, Color.White);
        UiKit.Label(game, panel, "Keys", centre, new(0, 112), new(900, 36), "Esc, P or Start to go on", 24, new Color(1, 1, 1, 0.7f));
        var resume = UiKit.Button(game, panel, "Resume", centre, new(0, -20), new(320, 72), "RESUME", new Color(0.2f, 0.5f, 0.25f), 32);
        var quit = UiKit.Button(game, panel, "Quit", centre, new(0, -110), new(320, 64), "QUIT GAME", new Color(0.55f, 0.25f, 0.25f), 28);
        panel.Add<ScrollView>();
        panel.Add<PauseReflow>();
        panel.SetActive(false);

        var holder = game.CreateObject("Pause");
        var pause = holder.Add<pausegame>();
        var keys = holder.Add<PauseKeys>(k => { k.pause = pause; k.panel = panel; });
        ctx.Hud.PauseButton.onClick.AddListener(keys.Pause);
        resume.onClick.AddListener(keys.Resume);
        quit.onClick.AddListener(game.Quit);
    }
}

/// <summary>
/// The pause column when a large UI scale leaves the HUD no room around it: the veil turns solid, so the
/// column stands on it alone instead of over the HUD's panels, and on a canvas lower than the column it
/// scrolls (the focus, the wheel, a drag or the right stick move it).
/// </summary>
public sealed class PauseReflow : UiReflow
{
    /// <summary>The veil's alpha when the column must cover the HUD.</summary>
    public const float SolidVeil = 0.94f;
    /// <summary>From the top of PAUSED to the foot of the column's last button, with a little room.</summary>
    public const float ColumnHeight = 470;

    [NotCopied] private float _veilHome = -1;

    protected override void Lay(Vector2 canvasSize)
    {
        if (Get<Image>() is not { } veil || Get<ScrollView>() is not { } scroll) return;
        if (_veilHome < 0) _veilHome = veil.color.A;
        bool asBuilt = HudReflow.AsBuilt(canvasSize);
        veil.color = veil.color.WithAlpha(asBuilt ? _veilHome : SolidVeil);
        scroll.contentSize = asBuilt || canvasSize.Y >= ColumnHeight ? Vector2.Zero : new Vector2(0, ColumnHeight);
    }
}
