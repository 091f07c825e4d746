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
        panel.Add<Image>(i => i.color = new Color(0.05f, 0.02f, 0.04f, 0.75f));
        UiKit.Label(game, panel, "GameOver", centre, new(0, 285), new(900, 90), "THE PIG HAS FALLEN", 64, new Color(1f, 0.45f, 0.45f));
        UiKit.Label(game, panel, "Hint", centre, new(0, 228), new(900, 34), "the zombies got their bacon", 26, new Color(1, 1, 1, 0.8f));
        var final = UiKit.Label(game, panel, "FinalScore", centre, new(-250, 170), new(480, 44), "", 38, UiKit.Accent, TextAlign.MiddleLeft);
        final.Object.Add<FinalScore>(f => f.text = final);
        var again = UiKit.Button(game, panel, "PlayAgain", centre, new(-300, -214), new(300, 56), "PLAY AGAIN", new Color(0.25f, 0.6f, 0.3f), 32);
        again.onClick.AddListener(() => game.Scenes.Load(SceneNames.LevelPath));
        var menu = UiKit.Button(game, panel, "ToMenu", centre, new(300, -214), new(300, 56), "MENU", new Color(0.3f, 0.3f, 0.4f), 28);
        menu.onClick.AddListener(() => game.Scenes.Load(SceneNames.MenuPath));
        var recap = game.CreateObject("DeathRecap").Add<Player.DeathRecap>(r => r.endPanel = panel);
        // Beside MENU: between the two, the mission map shows its counters.
        var recapButton = UiKit.Button(game, panel, "DeathRecapButton", centre, new(545, -214), new(160, 56), "DEATH RECAP", new Color(0.55f, 0.25f, 0.25f), 18);
        recapButton.onClick.AddListener(recap.Open);
        RunSummaryPanel.Build(ctx, panel);
        panel.SetActive(false);
        ctx.Hud.EndPanel = panel;
    }
}
