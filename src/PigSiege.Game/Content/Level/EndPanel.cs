using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;

namespace PigSiege.Content.Level;

/// <summary>"MenuPanel", shown when the pig has fallen: the run's score and figures, the top ten, play again, and back to the menu.</summary>
public static class EndPanel
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var centre = UiKit.Centre;
        var panel = UiKit.Stretched(game, ctx.Hud.Canvas, "MenuPanel");
        // Nearly opaque: the field, and a devil's bullet crossing it, must not show through the figures.
        panel.Add<Image>(i => i.color = new Color(0.05f, 0.02f, 0.04f, 0.95f));
        UiKit.Label(game, panel, "GameOver", centre, new(0, 285), new(900, 90), "THE PIG HAS FALLEN", 64, new Color(1f, 0.45f, 0.45f));
        var hint = UiKit.Label(game, panel, "Hint", centre, new(0, 228), new(900, 34), DeathSubtitle.ByZombie, 26, new Color(1, 1, 1, 0.9f));
        hint.Object.Add<DeathSubtitle>(d => d.text = hint);
        var final = UiKit.Label(game, panel, "FinalScore", centre, new(-250, 170), new(480, 44), "", 38, UiKit.Accent, TextAlign.MiddleLeft);
        final.Object.Add<FinalScore>(f => f.text = final);
        var again = UiKit.Button(game, panel, "PlayAgain", centre, new(-300, -214), new(300, 56), "PLAY AGAIN", new Color(0.2f, 0.5f, 0.25f), 32);
        again.onClick.AddListener(() => game.Scenes.Load(SceneNames.LevelPath));
        var menu = UiKit.Button(game, panel, "ToMenu", centre, new(300, -214), new(300, 56), "MENU", new Color(0.3f, 0.3f, 0.4f), 28);
        menu.onClick.AddListener(() => game.Scenes.Load(SceneNames.MenuPath));
        var recap = game.CreateObject("DeathRecap").Add<Player.DeathRecap>(r => r.endPanel = panel);
        // Under MENU (between PLAY AGAIN and MENU the mission map shows its counters): beside it, it ran off a 900x600 screen.
        var recapButton = UiKit.Button(game, panel, "DeathRecapButton", centre, new(300, -280), new(300, 48), "DEATH RECAP", new Color(0.55f, 0.25f, 0.25f), 22);
        recapButton.onClick.AddListener(recap.Open);
        RunSummaryPanel.Build(ctx, panel);
        panel.SetActive(false);
        ctx.Hud.EndPanel = panel;
    }
}
