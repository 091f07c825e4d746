/*
 * Builds the hidden pause veil with its texts and buttons, then a separate object whose pause
 * component and key handler show and resume it. The HUD's pause button and RESUME go through that
 * same key handler.
 */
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
        // PauseReflow does its layout only when this object carries both an Image and a
        // ScrollView.
        panel.Add<ScrollView>();
        panel.Add<PauseReflow>();
        panel.SetActive(false);

        // Kept outside the panel, so hiding the panel does not deactivate the keys that open it.
        var holder = game.CreateObject("Pause");
        var pause = holder.Add<pausegame>();
        var keys = holder.Add<PauseKeys>(k => { k.pause = pause; k.panel = panel; });
        ctx.Hud.PauseButton.onClick.AddListener(keys.Pause);
        resume.onClick.AddListener(keys.Resume);
        quit.onClick.AddListener(game.Quit);
    }
}
